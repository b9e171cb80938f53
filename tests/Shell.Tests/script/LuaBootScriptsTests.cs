/*
 * Runs the boot's script steps in order through IBootScripts: Attach, Init, then EnterLuaGame.
 */
using GameShell.Engine.Core;

namespace GameShell.Tests.script;

public sealed class LuaBootScriptsTests
{
    [Fact]
    public void TheBootAttachesTheManagerToTheLaunchObjectAndEntersTheScriptsThroughIt()
    {
        using var host = new LuaHost(initLua: false);
        // LuaHost already made a manager; it has to go first so that LuaMgr.Instance resolves to
        // the one Attach adds.
        host.Mgr.SceneObject.Destroy();
        var launch = new SceneObject("GameLaunch");
        IBootScripts scripts = new LuaBootScripts();
        scripts.Attach(launch);
        var mgr = launch.GetComponent<LuaMgr>();
        Assert.NotNull(mgr);
        Assert.Same(mgr, LuaMgr.Instance);
        Assert.Equal("lua.assetbundle", scripts.AssetbundleName);
        scripts.Init();
        try
        {
            scripts.EnterLuaGame();
            Assert.True(mgr.HasStarted);
            Assert.Equal(1L, mgr.GetLuaEnv()!.DoString("return main_starts")[0]);
            Assert.Empty(host.Errors);
        }
        finally
        {
            // The host disposes only its own manager's environment, so this one is released here.
            mgr.GetLuaEnv()!.Dispose();
            launch.Destroy();
        }
    }
}
