using GameShell.Engine.Assets;
using GameShell.Engine.Physics2D;
using GameShell.Engine.Templates;

/// <summary>The shell's component types that scene and UI templates may name, with the 2D physics the game's screens use.</summary>
public static class ShellComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Data assets in bundles decode through the shared registry; encrypted scripts arrive as LuaAssets.
        DataAssetRegistry.Default.Register<LuaAsset>();
        // The shell's effects sit on 3D scene objects, so templates that use them also name scene components.
        return Physics2DComponents.RegisterAll(GameShell.Engine.Scene3D.SceneComponents.RegisterAll(registry))
            .Register<GameLaunch>()
            .Register<GameConfig>()
            .Register<GameLoadUI>()
            .Register<AlertTopUI>()
            .Register<MyProgressBar>()
            .Register<MyUIPanel>()
            .Register<MyLuaObject>()
            .Register<MyEventListener>()
            .Register<show_fps>()
            .Register<GameDebug>()
            .Register<MyObj>()
            .Register<MyParticle>()
            .Register<AnimationMgr>()
            .Register<ParticleMgr>()
            .Register<MyToggleItem>()
            .Register<MyListGrid>()
            .Register<MyListSelect>()
            .Register<MyListToggle>()
            .Register<RecyclingList.UIRecyclingList>()
            .Register<MyTimerCountDown>()
            .Register<DataMgr>();
    }
}
