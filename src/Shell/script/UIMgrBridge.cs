using GameShell.Engine.Core;
using GameShell.Engine.Platform;

/// <summary>
/// Five slots for UI life-cycle events, each with a relay that hands the event to the script function in it.
/// The slots are private: only a script fills them, through <c>host.private(host.UIMgrBridge)</c>.
/// </summary>
/// <remarks>A relay whose slot is still empty logs an error and answers false.</remarks>
public class UIMgrBridge : MySingleton<UIMgrBridge>
{
    // The slots belong to the game's bridge (its scripts' delegates); scripts see them as class-level fields.
    private CSUIAwake? _awake;
    private CSUIPanelStart? _panelStart;
    private CSUIPanelEnable? _panelEnable;
    private CSUIPanelDisable? _panelDisable;
    private CSUIPanelDestroy? _panelDestroy;

    private static CSUIAwake? actionAwake { get => instance._awake; set => instance._awake = value; }

    private static CSUIPanelStart? actionPanelStart { get => instance._panelStart; set => instance._panelStart = value; }

    private static CSUIPanelEnable? actionPanelEnable { get => instance._panelEnable; set => instance._panelEnable = value; }

    private static CSUIPanelDisable? actionPanelDisable { get => instance._panelDisable; set => instance._panelDisable = value; }

    private static CSUIPanelDestroy? actionPanelDestroy { get => instance._panelDestroy; set => instance._panelDestroy = value; }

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
