/*
 * Tests the limits put on scripts: which library functions they reach, how long they run, how much
 * heap they take and where their errors end up. The tests open a ScriptFixture, some with a limit
 * set in LuaEnvOptions, and run Lua text against it. A chunk that fails in DoString throws
 * LuaScriptException, while a Lua function the host calls through a delegate records its error in
 * Errors and returns. Several tests then evaluate a small expression to show that the same
 * environment still works.
 */
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class ContainmentTests
{
    // Each chunk must return true in the contained library.
    public static TheoryData<string> ClosedDoors => new()
    {
        "return io == nil and package.loaded.io == nil and dofile == nil and loadfile == nil",
        "return os.execute == nil and os.exit == nil and os.getenv == nil and os.remove == nil and os.rename == nil and os.tmpname == nil",
        "return type(os.time()) == 'number' and type(os.clock()) == 'number' and type(os.date('%Y')) == 'string' and os.difftime(2, 1) == 1",
        "return package.loadlib == nil and package.searchpath == nil and #package.searchers == 1",
        "return debug.getregistry == nil and debug.sethook == nil and debug.getupvalue == nil and type(debug.traceback()) == 'string'",
        "return package.loaded.debug.getinfo == nil and package.loaded.os.execute == nil",
        "return string.dump == nil and ('x').dump == nil",
        "local f, e = load('\\27Lua\\84\\0\\25\\147\\r\\n\\26\\n') return f == nil and e:find('binary chunk') ~= nil",
        "local f, e = load('\\27Lua\\84\\0', 'x', 'b') return f == nil and e:find('binary chunk') ~= nil",
        "return load('return 1 + 1')() == 2 and load('return x', 'n', 't', { x = 5 })() == 5",
        "return select(2, pcall(load('return x', 'n', 't', nil))):find('x') ~= nil",
        "package.path = '/etc/?' return not pcall(require, 'hostname')",
        "return not pcall(require, 'io') and not pcall(require, 'debug') == false",
    };

    /// <summary>
    /// In the last row 'not' binds tighter than '==', so it reads (not pcall(require, 'debug')) ==
    /// false: requiring io must fail and requiring debug must succeed.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedDoors))]
    public void TheContainedLibraryKeepsScriptsInsideTheProcess(string chunk)
    {
        using var f = new ScriptFixture();
        Assert.Equal(true, f.Env.DoString(chunk)[0]);
    }

    [Fact]
    public void PrintGoesToThePrintSinkAndTheFullLibraryIsOnlyOpenWhenAskedAndSaysSo()
    {
        var lines = new List<string>();
        using (var f = new ScriptFixture(new LuaEnvOptions { Print = lines.Add }))
        {
            f.Env.DoString("print('a', 1, nil, true, setmetatable({}, { __tostring = function() return 'T' end }))");
            Assert.Equal(["a\t1\tnil\ttrue\tT"], lines);
            Assert.Contains("__tostring", f.ErrorOf("print(setmetatable({}, { __tostring = function() return {} end }))"));
            // The notice about the full library arrives through the error log, so it must be
            // absent here and present below.
            Assert.DoesNotContain(f.Errors, e => e.Contains("full standard library", StringComparison.Ordinal));
        }
        using var full = new ScriptFixture(new LuaEnvOptions { FullLibrary = true });
        Assert.Equal(true, full.Eval("io ~= nil and debug.getregistry ~= nil"));
        Assert.Contains(full.Errors, e => e.Contains("full standard library", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows try to outlast or swallow the stop with pcall in a loop, an xpcall handler that
    /// loops as well, coroutines, and a callback entered through the host. The row with return f()
    /// is a tail call, which reuses its stack frame, so it loops without overflowing the stack.
    /// </summary>
    public static TheoryData<string> EndlessChunks => new()
    {
        "while true do end",
        "local x = 0 for i = 1, math.huge do x = x + 1 end",
        "local function f() return f() end f()",
        "while true do pcall(function() while true do end end) end",
        "while true do pcall(error, 'x') end",
        "local c = coroutine.wrap(function() while true do end end) c()",
        "while true do coroutine.resume(coroutine.create(function() while true do end end)) end",
        "local c = coroutine.create(function() while true do coroutine.yield() end end) while true do coroutine.resume(c) end",
        "while true do host.Util.CallBack(function() while true do end end) end",
        "xpcall(function() while true do end end, function() while true do end end)",
    };

    [GuardedTheory]
    [MemberData(nameof(EndlessChunks))]
    public void AChunkThatNeverEndsIsStoppedAndTheEnvironmentGoesOn(string chunk)
    {
        using var f = new ScriptFixture(new LuaEnvOptions { TimeBudget = TimeSpan.FromMilliseconds(200) });
        var e = Assert.Throws<LuaScriptException>(() => f.Env.DoString(chunk, "endless.lua"));
        Assert.Contains("ran longer than its time budget of 0.2 s", e.Message);
        Assert.Equal(2L, f.Eval("1 + 1"));
        // The numbers 1 to 9 add up to 45; running a loop here shows that the spent budget does
        // not cut off the next call.
        Assert.Equal(45L, f.Eval("(function() local s = 0 for i = 1, 9 do s = s + i end return s end)()"));
    }

    [GuardedFact]
    public void ABudgetErrorNamesTheCallbackTheHostCalledAndReachesFinalizers()
    {
        using var f = new ScriptFixture(new LuaEnvOptions { TimeBudget = TimeSpan.FromMilliseconds(200) });
        f.Env.DoString("function spin() while true do end end");
        var spin = f.Env.GetFunction<Action>("spin")!;
        // The naming scope covers just this call. spin returns normally although its loop was cut
        // off, and the error is found in Errors under the given name.
        using (f.Env.NameEntries("luaLateUpdate")) spin();
        Assert.Contains(f.Errors, e => e.StartsWith("Lua error in luaLateUpdate: luaLateUpdate ran longer than its time budget", StringComparison.Ordinal));
        // Nothing refers to the table once the chunk ends, so the full collection runs its endless
        // finalizer, which the budget must stop too.
        f.Env.DoString("setmetatable({}, { __gc = function() while true do end end })");
        f.Env.FullGc();
        Assert.Contains(f.Errors, e => e.Contains("__gc metamethod ran longer than its time budget", StringComparison.Ordinal));
        Assert.Equal(2L, f.Eval("1 + 1"));
    }

    /// <summary>
    /// The first row asks for 100 MiB at once, about three times the 32 MiB cap; the others reach
    /// the cap by growing a string or filling a table.
    /// </summary>
    public static TheoryData<string> HeapBombs => new()
    {
        "local s = string.rep('x', 100 * 1024 * 1024)",
        "local s = 'x' while true do s = s .. s end",
        "local t = {} for i = 1, 1e9 do t[i] = i end",
        "local t = {} for i = 1, 1e9 do t[i] = coroutine.create(function() end) end",
        "local t = {} for i = 1, 1e9 do t[i] = {} end",
    };

    [GuardedTheory]
    [MemberData(nameof(HeapBombs))]
    public void AllocationsPastTheHeapCapAreMemoryErrorsAndTheHeapComesBack(string chunk)
    {
        using var f = new ScriptFixture(new LuaEnvOptions { HeapLimitBytes = 32L << 20 });
        var e = Assert.Throws<LuaScriptException>(() => f.Env.DoString(chunk));
        Assert.Contains("not enough memory", e.Message);
        f.Env.FullGc();
        // The bound is 8,388,608 bytes, a quarter of the cap. The chunks keep their data in
        // locals, so nothing refers to it after the failure and a full collection can free it.
        Assert.InRange(f.Env.HeapBytes, 0, 8L << 20);
        Assert.Equal("ok", f.Eval("string.rep('o', 1) .. 'k'"));
    }

    [Fact]
    public void FinalizersRunOnceOutsideTheCollectorEvenWhenTheyResurrectOrChangeTheirMetatable()
    {
        using var f = new ScriptFixture();
        // Lua marks an object for finalization when setmetatable finds a __gc field, even one that
        // is not a function. So late starts with true, and the function stored afterwards is the
        // one called. The first object adds 1 and revives itself through kept, the second adds 10,
        // which gives 11.
        f.Env.DoString("""
            runs, kept = 0, nil
            local mt = { __gc = function(o) runs = runs + 1 kept = o end, __index = { name = 'obj' } }
            local t = setmetatable({}, mt)
            assert(getmetatable(t) == mt and mt.__gc ~= nil and t.name == 'obj')
            t = nil
            local late = setmetatable({}, { __gc = true })
            getmetatable(late).__gc = function() runs = runs + 10 end
            late = nil
            """);
        f.Env.FullGc();
        Assert.Equal(11L, f.Eval("runs"));
        Assert.Equal("obj", f.Eval("kept.name"));
        // Dropping kept makes the revived object garbage again. Without a new setmetatable call
        // its finalizer must not run twice, so the count stays at 11.
        f.Env.DoString("kept = nil");
        f.Env.FullGc();
        f.Env.FullGc();
        Assert.Equal(11L, f.Eval("runs"));
    }

    [GuardedFact]
    public void HostCallsAtTheHeapCapStillWork()
    {
        using var f = new ScriptFixture(new LuaEnvOptions { HeapLimitBytes = 32L << 20 });
        var ran = f.Env.DoString("""
            local t = {}
            pcall(function() while true do t[#t + 1] = string.rep('y', 65536) .. #t end end)
            local ok = pcall(function() for i = 1, 1000 do t[#t + 1] = host.Util.EchoString(string.rep('z', 100) .. i) end end)
            return #t
            """);
        // The count covers both loops: the cap holds fewer than 512 strings of 65,536 bytes
        // (33,554,432 / 65,536), and the second loop adds at most 1,000 short ones.
        Assert.True((long)ran[0]! > 400);
        f.Env.FullGc();
        Assert.Equal(2L, f.Eval("1 + 1"));
    }

    [Fact]
    public void ACallbackErrorInsideAHostOperationGoesBackToTheScriptThatCalledIt()
    {
        using var f = new ScriptFixture();
        Assert.Contains("inner failure", f.ErrorOf("host.Util.CallBack(function() error('inner failure') end)"));
        Assert.Equal(true, f.Eval("not pcall(host.Util.CallBack, function() error('again') end)"));
        // An error inside a host operation goes back to the calling script, where pcall can catch
        // it, so nothing is logged. The call to fails below has no script beneath it, so its error
        // goes to the log.
        Assert.Empty(f.Errors);

        f.Env.DoString("function fails() error('on its own') end");
        f.Env.GetFunction<Action>("fails")!();
        Assert.Contains(f.Errors, e => e.StartsWith("Lua error in Action callback:", StringComparison.Ordinal) && e.Contains("on its own", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here 1 + f() is not a tail call, so each level keeps its frame and the stack overflows.
    /// </summary>
    public static TheoryData<string> OddErrors => new()
    {
        "error(nil)",
        "error({})",
        "error(setmetatable({}, { __tostring = function() error('boom') end }))",
        "error(setmetatable({}, { __tostring = function() return 'shown' end }))",
        "local function f() return 1 + f() end f()",
        "setmetatable({}, { __gc = function() error('in gc') end }) collectgarbage() error('after')",
    };

    [Theory]
    [MemberData(nameof(OddErrors))]
    public void OddErrorObjectsEndInAScriptErrorNotACrash(string chunk)
    {
        using var f = new ScriptFixture();
        Assert.Throws<LuaScriptException>(() => f.Env.DoString(chunk));
        Assert.Equal(2L, f.Eval("1 + 1"));
    }
}
