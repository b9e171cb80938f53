/*
 * Registers the classes that join the script environment to the host: LuaMgr, the static
 * UIMgrBridge, and the two script-facing components MyUIPanel and MyLuaObject. Control runs both
 * ways. Scripts call the listed methods, and the host calls back through delegates that scripts
 * store in fields or in the bridge's private slots, which is why the delegate types are registered
 * as well.
 */
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>The script host: the environment manager and the UI panel bridge.</summary>
internal static class ScriptRegistry
{
    public static void Register(LuaRegistry r)
    {
        // OnCreate is bound by a lambda to LuaMgr's own CreationStep method, not to the extension
        // of the same name that ResMgr uses. The three update fields are writable, so scripts can
        // install their per-frame functions.
        r.Type<LuaMgr>()
            .Method("OnCreate", (LuaMgr m) => m.CreationStep())
            .Method("GetLuaEnv", "SafeDoString", "LoadScript", "ReloadScript", "Init", "EnterLuaGame")
            .Static("CustomLoader")
            .ReadOnly("AssetbundleName")
            .Field("luaMainUpdate", "luaFixUpdate", "luaLateUpdate")
            .Const("luaScriptsFolder", "luaAssetbundleAssetName")
            .StaticReadOnly("Instance");
        r.Delegate<LuaMgr.LuaMainUpdate>();

        // The five slots pair by name with the five CallLuaCSUI methods and the five delegate
        // types below, so a new panel event needs all three.
        r.Type<UIMgrBridge>()
            .Static("CallLuaCSUIAwake", "CallLuaCSUIPanelStart", "CallLuaCSUIPanelEnable", "CallLuaCSUIPanelDisable", "CallLuaCSUIPanelDestroy", "InitCSCall")
            // Only scripts fill the slots: host.private(host.UIMgrBridge).actionAwake = function(obj) ... end
            .Private(p => p.StaticField("actionAwake", "actionPanelStart", "actionPanelEnable", "actionPanelDisable", "actionPanelDestroy"));
        r.Delegate<UIMgrBridge.CSUIAwake>();
        r.Delegate<UIMgrBridge.CSUIPanelStart>();
        r.Delegate<UIMgrBridge.CSUIPanelEnable>();
        r.Delegate<UIMgrBridge.CSUIPanelDisable>();
        r.Delegate<UIMgrBridge.CSUIPanelDestroy>();

        r.Type<MyUIPanel>()
            .Method("StartInit", "findGameObj", "findUIButton", "findUISprite", "findUILable", "findUITexture", "HiddenAllObj")
            .Field("nameForLua", "isUseLuaPanel", "m_lstGameObj", "m_lstLabel", "m_lstSprite", "m_lstTexture", "m_lstUIButton",
                "m_lstFont", "m_lstAnimCurve", "m_AnimaControl");

        // The four obj callbacks have a delegate type each; ClickEvent is registered as well, next
        // to the static button listener helpers.
        r.Type<MyLuaObject>()
            .Method("findObj", "setGameObjVisable", "findGameObj", "findUIButton", "findUISprite", "findUILable", "findUITexture", "HiddenAllObj")
            .Static("getLuaCom", "addButtonDownListener", "addButtonUpListener", "addButtonListener", "addButtonComListener")
            .Field("gameObjects", "objEnable", "objDisable", "objDestroy", "objStart", "m_lstText", "m_lstSprite", "m_lstTexture",
                "m_lstButton", "m_lstFont", "m_lstAnimCurve", "m_AnimaControl");
        r.Delegate<MyLuaObject.ObjEnable>();
        r.Delegate<MyLuaObject.ObjDisable>();
        r.Delegate<MyLuaObject.ObjDestroy>();
        r.Delegate<MyLuaObject.ObjStart>();
        r.Delegate<MyLuaObject.ClickEvent>();
    }
}
