/*
 * Checks that failures on either side of the boundary surface as script errors and leave the
 * environment usable. Host exceptions are raised through Util.Fail, script errors through chunks
 * that do not load or do not run, and many tests finish with a small evaluation to prove that the
 * environment still works. Errors from direct calls arrive as LuaScriptException, while
 * SafeDoString and the bound Action send theirs to the error sink.
 */
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class FaultTests
{
    [Fact]
    public void AHostExceptionBecomesALuaErrorWithMessageAndStackTrace()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("ok, msg = pcall(host.Util.Fail, 'boom')");
        // pcall turns the host exception into an ordinary false plus message, so DoString itself
        // does not throw.
        Assert.Equal(false, f.Env.GetGlobal("ok"));
        var msg = (string)f.Env.GetGlobal("msg")!;
        Assert.Contains("Util.Fail: InvalidOperationException: boom", msg);
        Assert.Contains("at GameShell.Scripting.Tests.Fixtures.Util.Fail", msg);
        // The failing call is on the second line of a chunk named boot, hence the "boot:2:"
        // prefix.
        var e = Assert.Throws<LuaScriptException>(() => f.Env.DoString("local x = 1\nhost.Util.Fail('deep')", "boot"));
        Assert.StartsWith("boot:2: Util.Fail: InvalidOperationException: deep", e.Message);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Equal(3L, f.Eval("1 + 2"));
    }

    /// <summary>
    /// The first case fails while loading and the others while running, yet both must give the same
    /// exception type. An error value that is a table is reported by its address unless it has
    /// __tostring.
    /// </summary>
    [Theory]
    [InlineData("x = = 1", "chunk:1: unexpected symbol near '='")]
    [InlineData("error('plain')", "chunk:1: plain")]
    [InlineData("error({ code = 1 })", "table: 0x")]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'custom' end }))", "custom")]
    [InlineData("local function f() return f() + 1 end f()", "stack overflow")]
    [InlineData("return nil .. 'x'", "attempt to concatenate a nil value")]
    public void ScriptErrorsAtLoadAndRunAreReportedAsScriptExceptions(string chunk, string expected)
    {
        using var f = new ScriptFixture();
        Assert.Contains(expected, f.ErrorOf(chunk));
        Assert.Equal(2L, f.Eval("1 + 1"));
    }

    [Fact]
    public void AnEntryFunctionThatFailsIsReportedAndTheEnvironmentCarriesOn()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("main = { start = function() local t = nil; return t.x end }", "main.lua");
        var start = f.Env.GetFunction("main.start")!;
        var e = Assert.Throws<LuaScriptException>(() => start.Call());
        Assert.Contains("main.lua:1: attempt to index a nil value", e.Message);
        Assert.False(f.Env.SafeDoString("main.start()"));
        // The direct Call threw to its caller and left the sink empty, so the one entry comes from
        // SafeDoString.
        Assert.Single(f.Errors);
        Assert.Contains("attempt to index a nil value", f.Errors[0]);
        Assert.True(f.Env.SafeDoString("main.start = function() end; main.start()"));
    }

    [Fact]
    public void RecursionThroughHostCallbacksEndsInAScriptErrorAtTheTop()
    {
        using var f = new ScriptFixture();
        // Each level goes from Lua into the host and back, so the depth has to be stopped as a
        // script error before the host's own stack runs out, which would end the process.
        f.Env.DoString("function r() return host.Util.CallBack(r) + 1 end");
        Assert.Contains("stack overflow", f.ErrorOf("result = r()"));
        Assert.Equal(4L, f.Eval("2 * 2"));
    }

    [Fact]
    public void TenThousandFailingCallbacksKeepBothHeapsBounded()
    {
        int reported = 0;
        string? last = null;
        using var env = new LuaEnv(TestRegistry.Create(), s =>
        {
            reported++;
            last = s;
        });
        env.DoString("""
            frames = 0
            function frame()
              frames = frames + 1
              local ok = pcall(host.Util.Fail, 'inner ' .. frames)
              local t = nil
              return t.field
            end
            """, "frame.lua");
        // Bound as an Action, the function returns normally when the script fails and the error
        // goes to the sink, which is why the loop needs no try.
        var frame = env.GetFunction<Action>("frame")!;
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                frame();
                if (i % 100 == 0) env.Tick();
            }
        }
        // A warm-up run, so that one-time allocations fall into the baseline and not into the
        // measured growth.
        Run(1000);
        env.FullGc();
        long managedBefore = GC.GetTotalMemory(forceFullCollection: true);
        long luaBefore = env.HeapBytes;
        Run(10_000);
        env.FullGc();
        long managedAfter = GC.GetTotalMemory(forceFullCollection: true);
        long luaAfter = env.HeapBytes;
        // One report per frame, 1,000 + 10,000: the inner failure is caught by pcall and is not
        // counted.
        Assert.Equal(11_000, reported);
        Assert.Contains("frame.lua:6: attempt to index a nil value", last);
        Assert.Equal(11_000L, env.GetGlobal("frames"));
        // The open lower bound lets the heap shrink; only growth beyond 64 KiB fails.
        Assert.InRange(luaAfter - luaBefore, long.MinValue, 64 * 1024);
        Assert.InRange(managedAfter - managedBefore, long.MinValue, 4 * 1024 * 1024);
        Assert.Equal(0, env.HostObjectCount);
    }
}
