using GameShell.script.registry;
using GameShell.Scripting;

/// <summary>
/// The script-visible host interface of the shell: every class, member and callback type the game scripts may use,
/// one registry file per subsystem under registry/. Nothing else of the host is reachable from a script.
/// </summary>
public static class ShellScriptRegistry
{
    private static readonly Lazy<LuaRegistry> s_shared = new(Create);

    /// <summary>The registry the script environment is created from, built once for the process.</summary>
    public static LuaRegistry Shared => s_shared.Value;

    /// <summary>A fresh registry with the whole interface.</summary>
    public static LuaRegistry Create()
    {
        var r = new LuaRegistry();
        EngineRegistry.Register(r);
        BootRegistry.Register(r);
        ResourcesRegistry.Register(r);
        ScriptRegistry.Register(r);
        ServicesRegistry.Register(r);
        UiRegistry.Register(r);
        TweenRegistry.Register(r);
        DemoRegistry.Register(r);
        EngineKindsRegistry.Register(r);
        SceneToolsRegistry.Register(r);
        EffectsRegistry.Register(r);
        SoundRegistry.Register(r);
        WebSocketRegistry.Register(r);
        ListsRegistry.Register(r);
        DataRegistry.Register(r);
        ScriptAssetRegistry.Register(r);
        return r;
    }
}
