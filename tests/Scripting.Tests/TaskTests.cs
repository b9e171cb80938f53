using System.Collections;
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class TaskTests
{
    private static List<object?> Drain(IEnumerator e)
    {
        var seen = new List<object?>();
        while (e.MoveNext()) seen.Add(e.Current);
        Assert.False(e.MoveNext());
        return seen;
    }

    [Fact]
    public void AFunctionRunsAsACoroutineThatYieldsToTheHost()
    {
        using var f = new ScriptFixture();
        var e = f.Env.DoString<IEnumerator>("return function() coroutine.yield(1); coroutine.yield('two'); coroutine.yield(); coroutine.yield(host.Util.EchoInt(5)) end");
        Assert.Equal(new object?[] { 1L, "two", null, 5L }, Drain(e));
    }

    [Fact]
    public void ATableWithMoveNextStandsForAnIterator()
    {
        using var f = new ScriptFixture();
        var e = f.Env.DoString<IEnumerator>("return { n = 0, MoveNext = function(self) self.n = self.n + 1; self.Current = self.n * 10; return self.n <= 2 end }");
        Assert.Equal(new object?[] { 10L, 20L }, Drain(e));
    }

    [Fact]
    public void NestedTasksAndHostIteratorsCrossBothWays()
    {
        using var f = new ScriptFixture();
        var e = f.Env.DoString<IEnumerator>("return function() coroutine.yield(function() coroutine.yield(1) end) end");
        Assert.True(e.MoveNext());
        var inner = Assert.IsAssignableFrom<IEnumerator>(e.Current);
        Assert.Equal(new object?[] { 1L }, Drain(inner));
        Assert.Equal(3L, f.Eval("host.Util.Drive(host.Util.Countdown(3))"));
        Assert.Equal(5L, f.Eval("host.Util.Drive(function() for i = 1, 5 do coroutine.yield() end end)"));
        Assert.Equal(2L, f.Eval("host.Util.Drive(coroutine.create(function() coroutine.yield() coroutine.yield() end))"));
    }

    [Fact]
    public void AnErrorInsideATaskEndsItAndIsLogged()
    {
        using var f = new ScriptFixture();
        var e = f.Env.DoString<IEnumerator>("return function() coroutine.yield(1); error('task broke') end");
        Assert.Equal(new object?[] { 1L }, Drain(e));
        Assert.Single(f.Errors);
        Assert.Contains("Lua error in task: chunk:1: task broke", f.Errors[0]);
        Assert.Contains("stack traceback:", f.Errors[0]);
    }
}
