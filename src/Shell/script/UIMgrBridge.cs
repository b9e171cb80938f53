using GameShell.Engine.Core;
using GameShell.Engine.Platform;

/// <summary>
/// Five slots for UI life-cycle events, each with a relay that hands the event to the script function in it.
/// The slots are private: only a script fills them, through <c>host.private(host.UIMgrBridge)</c>.
/// </summary>
/// <remarks>A relay whose slot is still empty logs an error and answers false.</remarks>
public class UIMgrBridge : MySingleton<UIMgrBridge>
{
    private static CSUIAwake? actionAwake = null;
    private static CSUIPanelStart? actionPanelStart = null;
    private static CSUIPanelEnable? actionPanelEnable = null;
    private static CSUIPanelDisable? actionPanelDisable = null;
    private static CSUIPanelDestroy? actionPanelDestroy = null;

    public delegate bool CSUIAwake(SceneObject objUI);

    public delegate bool CSUIPanelStart(MyUIPanel uiPanel, List<object?> paramStart);

    public delegate bool CSUIPanelEnable(MyUIPanel uiPanel);

    public delegate bool CSUIPanelDisable(MyUIPanel uiPanel);

    public delegate bool CSUIPanelDestroy(MyUIPanel uiPanel);

    public static bool CallLuaCSUIAwake(SceneObject objUI) =>
        Slot(actionAwake, nameof(CallLuaCSUIAwake), nameof(actionAwake))?.Invoke(objUI) ?? false;

    public static bool CallLuaCSUIPanelStart(MyUIPanel uiPanel, List<object?> paramStart) =>
        Slot(actionPanelStart, nameof(CallLuaCSUIPanelStart), nameof(actionPanelStart))?.Invoke(uiPanel, paramStart) ?? false;

    public static bool CallLuaCSUIPanelEnable(MyUIPanel uiPanel) =>
        Slot(actionPanelEnable, nameof(CallLuaCSUIPanelEnable), nameof(actionPanelEnable))?.Invoke(uiPanel) ?? false;

    public static bool CallLuaCSUIPanelDisable(MyUIPanel uiPanel) =>
        Slot(actionPanelDisable, nameof(CallLuaCSUIPanelDisable), nameof(actionPanelDisable))?.Invoke(uiPanel) ?? false;

    public static bool CallLuaCSUIPanelDestroy(MyUIPanel uiPanel) =>
        Slot(actionPanelDestroy, nameof(CallLuaCSUIPanelDestroy), nameof(actionPanelDestroy))?.Invoke(uiPanel) ?? false;

    /// <summary>Called right before the scripts' entry module is required; nothing to prepare.</summary>
    public static void InitCSCall() { }

    private static T? Slot<T>(T? slot, string relay, string slotName) where T : Delegate
    {
        if (slot is null) Log.Error(relay + ": " + slotName + " is not set; a script must install it first");
        return slot;
    }
}
