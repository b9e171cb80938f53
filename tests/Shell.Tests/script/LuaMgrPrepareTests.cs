/*
 * Tests creating the Lua environment ahead of time on a worker thread and handing it to
 * LuaMgr.Init. CountCreations swaps LuaMgr.EnvironmentFactory for a wrapper that records the
 * thread of each attempt and can make the first ones fail; it must be installed before
 * PrepareEnvironment is called. The hosts are built with initLua off so that the test's own Init
 * call is the first to take the environment.
 */
using GameShell.Engine.Platform;
using GameShell.Scripting;

namespace GameShell.Tests.script;

public sealed class LuaMgrPrepareTests
{
    private readonly Func<LuaEnv> _factory = LuaMgr.EnvironmentFactory;
    private readonly List<int> _creatingThreads = [];

    /// <summary>Counts the environments made and the threads they were made on; the first <paramref name="failures"/> fail.</summary>
    private void CountCreations(int failures = 0) => LuaMgr.EnvironmentFactory = () =>
    {
        // The worker and the test thread can both get here. The attempt is recorded before the
        // throw, so failed attempts count too: with failures 1 the first call throws and the
        // second returns an environment.
        lock (_creatingThreads)
        {
            _creatingThreads.Add(Environment.CurrentManagedThreadId);
            if (_creatingThreads.Count <= failures) throw new InvalidOperationException("no Lua state today");
        }
        return _factory();
    };

    [Fact]
    public void ThePreparedEnvironmentIsMadeOnceOnAWorkerThreadAndIsTheOneInitTakesOver()
    {
        using var host = new LuaHost(initLua: false);
        CountCreations();
        LuaMgr.PrepareEnvironment();
        LuaMgr.PrepareEnvironment();
        host.Mgr.Init();
        var prepared = host.Env;
        try
        {
            Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(_creatingThreads));
            // Usable here, with the sandboxed search path and the bundle loader in place.
            Assert.Equal("", host.Eval("package.path"));
            Assert.Equal("module a.b.c", host.Eval("require('a.b.c')"));
            Assert.Empty(host.Log.Entries);

            // The prepared environment is used up, so this Init makes a new one on the calling
            // thread. Init does not dispose the old one, hence the finally block.
            host.Mgr.Init();
            Assert.NotSame(prepared, host.Env);
            Assert.Equal([_creatingThreads[0], Environment.CurrentManagedThreadId], _creatingThreads);
        }
        finally
        {
            prepared.Dispose();
        }
    }

    [Fact]
    public void APreparationThatFailedIsReportedAndInitCreatesTheEnvironmentAsWithoutOne()
    {
        using var host = new LuaHost(initLua: false);
        CountCreations(failures: 1);
        LuaMgr.PrepareEnvironment();
        host.Mgr.Init();
        Assert.Equal(2, _creatingThreads.Count);
        Assert.Equal(Environment.CurrentManagedThreadId, _creatingThreads[1]);
        Assert.Equal("module a.b.c", host.Eval("require('a.b.c')"));
        // Single also proves that the fallback adds no log entry of its own.
        var warning = Assert.Single(host.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal("LuaMgr: preparing the environment in the background failed, creating it now: no Lua state today", warning.Message);
    }

    [Fact]
    public void WhenCreatingFailsAgainInitThrowsAsItDoesWithoutAPreparation()
    {
        using var host = new LuaHost(initLua: false);
        CountCreations(failures: 2);
        LuaMgr.PrepareEnvironment();
        // The first attempt fails on the worker and is only logged; the second fails inside Init
        // and reaches the caller.
        var error = Assert.Throws<InvalidOperationException>(host.Mgr.Init);
        Assert.Equal("no Lua state today", error.Message);
        Assert.Null(host.Mgr.GetLuaEnv());
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.EndsWith("no Lua state today", StringComparison.Ordinal));
    }
}
