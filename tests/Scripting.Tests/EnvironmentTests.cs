/*
 * Exercises a script environment from the host side: module loading, lookup by dotted path, tables
 * and functions held by the host, heap figures, warnings and thread ownership. Each test builds
 * its own fixture, so globals and captured errors do not carry over between tests. The module
 * tests register Load, which serves chunks from the in-memory Modules table, and scripts then
 * reach them through require. The thread tests run a second thread to its end with Join before
 * reading what it left behind.
 */
using System.Text;
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class EnvironmentTests
{
    /// <summary>
    /// Keys are the file names that Load builds. The line breaks count: the error in ui/broken.lua
    /// sits on its second line so that the reported position can be checked, and main.lua returns
    /// nothing but sets a global, which the lookup test needs.
    /// </summary>
    private static readonly Dictionary<string, string> Modules = new()
    {
        ["ui/login.lua"] = "local M = {} function M.title() return 'login' end return M",
        ["ui/broken.lua"] = "local M = {}\nerror('broken at load')\nreturn M",
        ["ui/syntax.lua"] = "return = 1",
        ["main.lua"] = "main = { started = false }\nfunction main.start() main.started = true end",
    };

    private static byte[]? Load(ref string name)
    {
        // Writing back through the ref parameter gives the host the chunk name: 'ui.broken'
        // becomes 'ui/broken.lua', the name that error positions then show.
        name = name.Replace('.', '/') + ".lua";
        // Null means the module is unknown, so require ends in its own "not found" error.
        return Modules.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;
    }

    [Fact]
    public void RequireAsksTheHostLoaderAndUsesItsChunkName()
    {
        using var f = new ScriptFixture();
        f.Env.AddLoader(Load);
        Assert.Equal("login", f.Eval("require('ui.login').title()"));
        Assert.Equal(true, f.Eval("rawequal(require('ui.login'), package.loaded['ui.login'])"));
        Assert.Contains("ui/broken.lua:2: broken at load", f.ErrorOf("require('ui.broken')"));
        Assert.Contains("error loading module 'ui.syntax' from host loader", f.ErrorOf("require('ui.syntax')"));
        var missing = f.ErrorOf("require('ui.none')");
        Assert.Contains("module 'ui.none' not found", missing);
        Assert.Contains("no host module 'ui.none'", missing);
    }

    [Fact]
    public void ALoaderThatThrowsFailsTheRequireNotTheProcess()
    {
        using var f = new ScriptFixture();
        f.Env.AddLoader((ref string _) => throw new IOException("disk gone"));
        Assert.Contains("require: IOException: disk gone", f.ErrorOf("require('x')"));
    }

    [Fact]
    public void EntryPointsAreFoundByDottedPath()
    {
        using var f = new ScriptFixture();
        f.Env.AddLoader(Load);
        f.Env.DoString("require('main')");
        f.Env.GetFunction("main.start")!.Call();
        Assert.Equal(true, f.Env.GetGlobal("main.started"));
        Assert.Null(f.Env.GetFunction("main.stop"));
        Assert.Null(f.Env.GetFunction("nothing.here.at.all"));
        // The path exists but holds a boolean, and asking for a function there gives null just as
        // a missing path does.
        Assert.Null(f.Env.GetFunction("main.started"));
        var main = f.Env.GetTable("main")!;
        Assert.Equal(true, main["started"]);
        main["level"] = 3;
        // The int 3 comes back as a long because Lua integers are 64-bit.
        Assert.Equal(3L, f.Eval("main.level"));
    }

    [Fact]
    public void TablesAndFunctionsCanBeHeldAndCalledFromTheHost()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("config = { 'a', 'b', name = 'x' } function pair(a, b) return b, a end");
        var config = f.Env.GetTable("config")!;
        Assert.Equal(2, config.Length);
        Assert.Equal("b", config[2]);
        // Pairs covers the two array entries and the name key, whereas Length above counts the
        // array entries alone.
        Assert.Equal(3, config.Pairs().Count);
        Assert.Equal(new object?[] { "y", 1L }, f.Env.GetFunction("pair")!.Call(1, "y"));
        f.Env.SetGlobal("w", new Widget("set"));
        Assert.Equal("set", f.Eval("w.title"));
    }

    [Fact]
    public void HeapSizeAndFullCollectionTrackLuaMemory()
    {
        using var f = new ScriptFixture();
        // Garbage from setting up is collected first so that it does not inflate the baseline.
        f.Env.FullGc();
        long before = f.Env.HeapBytes;
        f.Env.DoString("big = {} for i = 1, 100000 do big[i] = { i } end");
        // Read while big still holds its 100,000 inner tables, so this is the peak that both
        // assertions compare against.
        long grown = f.Env.HeapBytes;
        f.Env.DoString("big = nil");
        f.Env.FullGc();
        Assert.True(grown > before + 1_000_000, $"{before} -> {grown}");
        Assert.True(f.Env.HeapBytes < grown / 4);
    }

    [Fact]
    public void WarningsAndFinalizerErrorsGoToTheErrorSink()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("warn('@on') warn('low ', 'fuel') setmetatable({}, { __gc = function() error('in finalizer') end }) collectgarbage()");
        Assert.Contains("Lua warning: low fuel", f.Errors);
        // Script finalizers run on the host's next tick, outside the collector.
        Assert.DoesNotContain(f.Errors, e => e.Contains("in finalizer", StringComparison.Ordinal));
        f.Env.Tick();
        Assert.Contains(f.Errors, e => e.StartsWith("Lua error in __gc metamethod:", StringComparison.Ordinal) && e.Contains("in finalizer", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEnvironmentIsUsedOnlyFromItsThreadAndNotAfterDisposal()
    {
        // No using declaration here, because the test disposes the fixture midway and then checks
        // how the environment behaves.
        var f = new ScriptFixture();
        Exception? fromOtherThread = null;
        // The exception is recorded inside the thread, since one that escaped a thread would end
        // the process instead of failing the test.
        var other = new Thread(() => fromOtherThread = Record.Exception(() => f.Env.DoString("return 1")));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(fromOtherThread);
        f.Env.DoString("w = host.Widget.new('a')");
        f.Dispose();
        Assert.True(f.Env.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => f.Env.DoString("return 1"));
        // A second Dispose must do no harm; the test fails if it throws.
        f.Env.Dispose();
    }

    [Fact]
    public void AnEnvironmentMadeOnAWorkerThreadServesTheThreadItIsMovedToAndNoOther()
    {
        ScriptFixture? f = null;
        var worker = new Thread(() =>
        {
            f = new ScriptFixture();
            f.Env.DoString("made_there = host.Widget.new('a')");
        });
        worker.Start();
        worker.Join();
        // The worker has ended, yet the environment still refuses this thread until it is moved
        // explicitly.
        Assert.Throws<InvalidOperationException>(() => f!.Env.DoString("return 1"));
        f!.Env.MoveToCurrentThread();
        Assert.Equal("a", f.Env.DoString("return made_there.title")[0]);
        Exception? fromWorker = null;
        var again = new Thread(() => fromWorker = Record.Exception(() => f.Env.DoString("return 1")));
        again.Start();
        again.Join();
        Assert.IsType<InvalidOperationException>(fromWorker);
        f.Dispose();
        Assert.Throws<ObjectDisposedException>(f.Env.MoveToCurrentThread);
    }
}
