/*
 * Exercises LuaMgr from creation to per-frame running against a real Lua environment and script
 * bundle. A LuaHost gives each test a manager at a chosen stage, with resources, scripts or the
 * environment left out by its constructor flags. Chunks then record what happened in Lua globals,
 * frames are stepped, and the globals are read back through Eval. Script failures are expected in
 * host.Errors with the prefix 'Quillon exception : ', not as thrown exceptions. The main script
 * reacts to the globals main_mode and on_start, which therefore have to be set before EnterLuaGame
 * to take effect.
 */
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Tests.script;

public sealed class LuaMgrTests
{
    [Fact]
    public void CreationNamesTheScriptBundleAndInitCreatesTheEnvironment()
    {
        using var host = new LuaHost(initLua: false);
        Assert.Equal("lua.assetbundle", host.Mgr.AssetbundleName);
        Assert.Null(host.Mgr.GetLuaEnv());
        host.Mgr.Init();
        var first = host.Mgr.GetLuaEnv();
        Assert.NotNull(first);
        // A second Init replaces the environment without disposing the old one, and the host
        // disposes only the current one, so the test releases the first itself.
        host.Mgr.Init();
        Assert.NotSame(first, host.Mgr.GetLuaEnv());
        Assert.False(first!.IsDisposed);
        first.Dispose();
    }

    /// <summary>
    /// Each dot becomes a slash and .lua is appended without looking at the ending, so x.lua turns
    /// into x/lua.lua and does not stay x.lua.
    /// </summary>
    [Theory]
    [InlineData("a.b.c", "a/b/c.lua", "module a.b.c")]
    [InlineData("dir/slash", "dir/slash.lua", "module dir/slash")]
    [InlineData("x.lua", "x/lua.lua", "module x.lua")]
    public void TheLoaderRewritesTheModuleNameAndServesTheCachedScript(string module, string rewritten, string value)
    {
        using var host = new LuaHost();
        string name = module;
        var bytes = LuaMgr.CustomLoader(ref name);
        Assert.Equal(rewritten, name);
        Assert.Equal(ScriptContent.Modules["Lua/" + rewritten], System.Text.Encoding.UTF8.GetString(bytes!));
        Assert.Equal(value, host.Eval($"require('{module}')"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AModuleMissingFromTheMappingIsReportedAndTheRequireFails()
    {
        using var host = new LuaHost();
        host.Mgr.LoadScript("ui.nope");
        // Two errors are logged: the loader reports the unmapped path, then require fails because
        // no loader delivered the module.
        Assert.Contains("MapAssetPath failed : Lua/ui/nope.lua.bytes", host.Errors);
        Assert.Contains(host.Errors, e => e.StartsWith("Quillon exception : ", StringComparison.Ordinal) && e.Contains("module 'ui.nope' not found", StringComparison.Ordinal));
    }

    [Fact]
    public void AMappedModuleWhoseBundleWasNeverLoadedAsksForThePreload()
    {
        // The mapping is loaded here but the script bundle is not, so the lookup succeeds and the
        // next step fails with its own message.
        using var host = new LuaHost(loadScripts: false);
        host.Mgr.LoadScript("a.b.c");
        Assert.Contains("Load lua script failed : Lua/a/b/c.lua.bytes, You should preload lua assetbundle first!!!", host.Errors);
        Assert.Contains(host.Errors, e => e.StartsWith("Quillon exception : ", StringComparison.Ordinal));
    }

    [Fact]
    public void BeforeTheResourceSystemIsInitialisedEveryModuleIsUnmapped()
    {
        using var host = new LuaHost(initResources: false, loadScripts: false);
        host.Mgr.LoadScript("main");
        Assert.Contains("MapAssetPath failed : Lua/main.lua.bytes", host.Errors);
    }

    [Theory]
    [InlineData("error('boom')", "chunk:1: boom")]
    [InlineData("local t = nil; t.x = 1", "attempt to index a nil value")]
    [InlineData("host.MyLuaObject.addButtonListener(host.SceneObject.new('plain'), nil)", "plain has no Button")]
    [InlineData("this is not lua", "syntax error")]
    public void SafeDoStringLogsEveryErrorWithItsTraceAndGoesOn(string chunk, string message)
    {
        using var host = new LuaHost(loadScripts: false);
        host.Mgr.SafeDoString(chunk);
        host.Mgr.SafeDoString("after = true");
        // Exactly one error for two chunks shows that the second one ran cleanly after the first
        // failed.
        var error = Assert.Single(host.Errors);
        Assert.StartsWith("Quillon exception : ", error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Contains("\n ", error, StringComparison.Ordinal);
        Assert.Equal(true, host.Eval("after"));
    }

    [Fact]
    public void AScriptErrorCarriesItsLuaTraceback()
    {
        using var host = new LuaHost(loadScripts: false);
        host.Mgr.SafeDoString("local function inner() error('deep') end inner()");
        var error = Assert.Single(host.Errors);
        Assert.Matches(@"^Quillon exception : chunk:1: deep\n stack traceback:", error);
        Assert.Contains("inner", error, StringComparison.Ordinal);
    }

    [Fact]
    public void OperationsBeforeInitDoNothing()
    {
        using var host = new LuaHost(initLua: false);
        host.Mgr.SafeDoString("error('never runs')");
        host.Mgr.LoadScript("main");
        host.Mgr.ReloadScript("main");
        host.Mgr.EnterLuaGame();
        host.Step(3);
        Assert.False(host.Mgr.HasStarted);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void ReloadScriptRunsTheModuleTopLevelAgainAndLeavesOtherModulesLoaded()
    {
        using var host = new LuaHost();
        host.Mgr.LoadScript("counter");
        host.Mgr.LoadScript("other");
        // Modules are cached once loaded, so this second load does not run the top level and
        // counter_runs stays 1.
        host.Mgr.LoadScript("counter");
        Assert.Equal(1L, host.Eval("counter_runs"));
        // Keeps a reference to the loaded module value so that rawequal can later tell it from a
        // reloaded one.
        host.Run("other_before = package.loaded.other");
        host.Mgr.ReloadScript("counter");
        Assert.Equal(2L, host.Eval("counter_runs"));
        Assert.Equal(2L, host.Eval("package.loaded.counter.runs"));
        Assert.Equal(1L, host.Eval("other_runs"));
        Assert.Equal(true, host.Eval("rawequal(package.loaded.other, other_before)"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void RequireDoesNotFallBackToFilesBesideTheProgram()
    {
        using var host = new LuaHost();
        // Lua's standard search path includes the current directory, where this file would be
        // found if that path were in use.
        string file = Path.Combine(Environment.CurrentDirectory, "stray_module.lua");
        File.WriteAllText(file, "return 'from disk'");
        try
        {
            host.Mgr.LoadScript("stray_module");
            Assert.Contains("MapAssetPath failed : Lua/stray_module.lua.bytes", host.Errors);
            Assert.Null(host.Eval("package.loaded.stray_module"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void NoPerFrameWorkHappensBeforeTheGameIsEntered()
    {
        using var host = new LuaHost();
        // With the automatic collector stopped, the unreachable table is finalized only by a full
        // collection, so the finalized global shows whether one ran.
        host.Run("""
            collectgarbage('stop')
            setmetatable({}, { __gc = function() finalized = true end })
            host.LuaMgr.Instance.luaMainUpdate = function() updates = (updates or 0) + 1 end
            host.LuaMgr.Instance.luaLateUpdate = function() lates = (lates or 0) + 1 end
            host.LuaMgr.Instance.luaFixUpdate = function() fixes = (fixes or 0) + 1 end
            """);
        // Integer division gives the next multiple of 100: from frame 5 the target is 102, so
        // frames 100 and 101 have run. That passes a frame on which a started game would collect.
        host.StepTo((host.World.Time.FrameCount / 100 + 1) * 100 + 2);
        Assert.Null(host.Eval("updates"));
        Assert.Null(host.Eval("lates"));
        Assert.Null(host.Eval("fixes"));
        Assert.Null(host.Eval("finalized"));

        host.Mgr.EnterLuaGame();
        host.StepTo((host.World.Time.FrameCount / 100 + 1) * 100 + 1);
        Assert.Equal(true, host.Eval("finalized"));
        Assert.True(host.Eval("updates") is long n && n > 0);
    }

    [Fact]
    public void EnterLuaGameRunsMainStartAndTheCallbacksEveryFrameFromTheNextFrame()
    {
        using var host = new LuaHost();
        host.Run("""
            on_start = function()
              local m = host.LuaMgr.Instance
              m.luaMainUpdate = function() updates = (updates or 0) + 1 end
              m.luaLateUpdate = function() lates = (lates or 0) + 1 end
              m.luaFixUpdate = function() fixes = (fixes or 0) + 1 end
            end
            """);
        var probe = new SceneObject("probe").AddComponent<FixedStepProbe>();
        host.Step();
        // The number of fixed steps in ten frames is not assumed; the probe counts them for
        // comparison. Clearing it here drops the steps made before the game is entered.
        probe.Steps = 0;
        host.Mgr.EnterLuaGame();
        Assert.Equal(1L, host.Eval("main_starts"));
        Assert.Null(host.Eval("updates"));
        host.Step(10);
        Assert.Equal(10L, host.Eval("updates"));
        Assert.Equal(10L, host.Eval("lates"));
        Assert.True(probe.Steps > 0);
        // Lua integers come back as long, and a boxed int does not equal a boxed long, hence the
        // cast.
        Assert.Equal((long)probe.Steps, host.Eval("fixes"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AMainModuleThatFailsIsLoggedAndTheGameStillStarts()
    {
        using var host = new LuaHost();
        host.Run("main_mode = 'raise'");
        // One failed main gives two errors: the module's own, then the start call finding no
        // global main. The game counts as started regardless, so callbacks set later still run.
        host.Mgr.EnterLuaGame();
        Assert.Contains(host.Errors, e => e.StartsWith("Quillon exception : ", StringComparison.Ordinal) && e.Contains("main failed on purpose", StringComparison.Ordinal));
        Assert.Contains(host.Errors, e => e.StartsWith("Quillon exception : ", StringComparison.Ordinal) && e.Contains("global 'main'", StringComparison.Ordinal));
        Assert.True(host.Mgr.HasStarted);
        host.Run("host.LuaMgr.Instance.luaMainUpdate = function() updates = (updates or 0) + 1 end");
        host.Step(2);
        Assert.Equal(2L, host.Eval("updates"));
    }

    [Fact]
    public void EnteringAgainRunsMainStartAgainWithoutReloadingMain()
    {
        using var host = new LuaHost();
        host.Mgr.EnterLuaGame();
        // This would make main fail if its top level ran again; the absence of errors below shows
        // that the module came from the cache.
        host.Run("main_mode = 'raise'");
        host.Mgr.EnterLuaGame();
        Assert.Equal(2L, host.Eval("main_starts"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFullCollectionRunsOnFramesThatAreMultiplesOfOneHundredOnly()
    {
        using var host = new LuaHost();
        // With the incremental collector stopped, only full collections finalize: each records its frame.
        host.Run("""
            collected = {}
            local function garbage()
              setmetatable({}, { __gc = function() collected[host.Time.frameCount] = true end })
            end
            on_start = function()
              collectgarbage('stop')
              garbage()
              host.LuaMgr.Instance.luaMainUpdate = garbage
            end
            """);
        // Picks the frame just before a multiple of 100. From frame 5, start is 99; stepping to
        // 302 runs frames 99 to 301, and the expected list is 100,200,300.
        long start = (host.World.Time.FrameCount / 100 + 1) * 100 - 1;
        host.StepTo(start);
        host.Mgr.EnterLuaGame();
        host.StepTo(start + 203);
        // pairs has no fixed order, so the frames are sorted before joining.
        var frames = host.Eval("(function() local t = {} for f in pairs(collected) do t[#t + 1] = f end table.sort(t) return table.concat(t, ',') end)()");
        long first = start + 1;
        Assert.Equal($"{first},{first + 100},{first + 200}", frames);
    }

    [Fact]
    public void UnsetCallbacksAreSkipped()
    {
        using var host = new LuaHost();
        host.Mgr.EnterLuaGame();
        host.Run("host.LuaMgr.Instance.luaLateUpdate = function() lates = (lates or 0) + 1 end");
        host.Step(5);
        Assert.Equal(5L, host.Eval("lates"));
        host.Run("host.LuaMgr.Instance.luaLateUpdate = nil");
        host.Step(5);
        Assert.Equal(5L, host.Eval("lates"));
        Assert.Empty(host.Errors);
        Assert.Empty(host.FrameErrors);
    }

    [Fact]
    public void ACallbackFailingEveryFrameIsLoggedEachTimeAndMemoryStaysBounded()
    {
        using var host = new LuaHost();
        host.Mgr.EnterLuaGame();
        host.Run("host.LuaMgr.Instance.luaMainUpdate = function() frames = (frames or 0) + 1; error('bad frame ' .. frames) end");
        // The warm-up lets the heap settle before it is measured. The log is then cleared so that
        // the count below covers just the last 9,000 frames.
        host.Step(1_000);
        long heapAfterWarmUp = host.Env.HeapBytes;
        host.Log.Clear();
        host.Step(9_000);
        Assert.Equal(10_000L, host.Eval("frames"));
        Assert.Equal(9_000, host.Log.Count(LogLevel.Error));
        Assert.Contains("bad frame 10000", host.Errors[^1], StringComparison.Ordinal);
        Assert.Empty(host.FrameErrors);
        // The 262,144 bytes allowed over 9,000 frames are about 29 per frame, so even a small leak
        // for each error fails the test.
        Assert.True(host.Env.HeapBytes < heapAfterWarmUp + 256 * 1024, $"Lua heap grew from {heapAfterWarmUp} to {host.Env.HeapBytes} bytes");
    }

    private sealed class FixedStepProbe : Behaviour
    {
        public int Steps;

        protected override void OnFixedUpdate() => Steps++;
    }
}
