using GameShell.Engine.Templates;

/// <summary>The shell's component types that scene and UI templates may name.</summary>
public static class ShellComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Register<GameLaunch>()
            .Register<GameConfig>()
            .Register<GameLoadUI>()
            .Register<AlertTopUI>()
            .Register<MyProgressBar>()
            .Register<MyUIPanel>()
            .Register<MyLuaObject>()
            .Register<MyEventListener>()
            .Register<show_fps>()
            .Register<GameDebug>();
    }
}
