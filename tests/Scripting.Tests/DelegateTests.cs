/*
 * Tests functions crossing between Lua and the host: Lua functions turned into typed delegates,
 * host delegates called from scripts, and the release of handles the host has dropped. GetFunction
 * looks up a Lua global and wraps it in the requested delegate type. When such a delegate is
 * called directly by the host, a Lua error or an unfit result is logged in Errors and the call
 * returns the default value. Tests that fill the static fields of Util set them back to null,
 * because those fields outlive the ScriptFixture.
 */
using System.Runtime.CompilerServices;
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

// Tests that use the static callback slots of Util live in this one class so they never run in parallel.
public class DelegateTests
{
    [Fact]
    public void LuaFunctionsBecomeHostDelegatesAndComeBackAsTheSameFunction()
    {
        using var f = new ScriptFixture();
        Assert.Equal(12L, f.Eval("host.Util.Apply(function(x) return x * 3 end, 4)"));
        f.Env.DoString("fn = function() end; host.Util.Store(fn)");
        Assert.Equal(true, f.Eval("host.Util.Same(fn, fn)"));
        // rawequal skips metamethods, so this shows that the script gets its own function back and
        // not a wrapper around a wrapper.
        Assert.Equal(true, f.Eval("rawequal(host.Util.stored, fn)"));
        Assert.Equal(true, f.Eval("rawequal(host.Widget.OnChanged.new(fn), fn)"));
        // Asking again for the same function and delegate type must give the same delegate object,
        // not just an equal one.
        Assert.Same(Util.stored, f.Env.GetFunction<Action>("fn"));
        Util.stored = null;
    }

    [Fact]
    public void HostDelegatesAreCallableFromLua()
    {
        using var f = new ScriptFixture();
        Assert.Equal(42L, f.Eval("host.Util.Doubler()(21)"));
        Assert.Equal(10L, f.Eval("host.Util.Apply(host.Util.Doubler(), 5)"));
        Util.easing = (a, b) => a * b;
        Assert.Equal(6.0, f.Eval("host.Util.easing(2, 3)"));
        // The delegate is called as a bare value with no member name, so the message uses its type
        // name, Func.
        Assert.Contains("bad argument #1 to 'Func' (number expected, got string)", f.ErrorOf("host.Util.easing('x', 3)"));
        Util.easing = null;
    }

    [Fact]
    public void CallbackTypesOfTheRegistryCarryScriptFunctions()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("""
            w = host.Widget.new('a')
            w.changed = function(sender, what) seen = { sender = sender, what = what } end
            w:Rename('b')
            """);
        Assert.Equal("title", f.Eval("seen.what"));
        // The sender passed to the callback must be the very object the script holds in w, not a
        // second proxy for the same widget.
        Assert.Equal(true, f.Eval("rawequal(seen.sender, w)"));
    }

    [Fact]
    public void HostCallsIntoLuaThroughTypedDelegates()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("function add(a, b) return a + b end function bad() error('no') end function wrong() return 'text' end");
        Assert.Equal(7, f.Env.GetFunction<Func<int, int, int>>("add")!(3, 4));
        // A missing global gives null, whereas bad and wrong below exist and fail only when
        // called, returning 0 and logging one error each.
        Assert.Null(f.Env.GetFunction<Action>("missing"));
        Assert.Equal(0, f.Env.GetFunction<Func<int>>("bad")!());
        Assert.Equal(0, f.Env.GetFunction<Func<int>>("wrong")!());
        Assert.Equal(2, f.Errors.Count);
        Assert.Contains("Lua error in Func`1 callback: chunk:1: no", f.Errors[0]);
        Assert.Contains("returned the wrong kind of value", f.Errors[1]);
    }

    [Fact]
    public unsafe void EveryWayACallbackEndsLeavesTheStackAndTheEntryCountAsTheyWere()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("""
            function add(a, b) return a + b end
            function bad(a, b) error('no') end
            function wrong(a, b) return {} end
            function note(x) seen = x end
            function boom(x) error('boom') end
            """);
        var L = f.Env.RawState;
        // Remembers the stack height before any callback runs; a slot left behind on any of the
        // paths below would make the later comparison fail.
        int top = Native.LuaApi.GetTop(L);
        var add = f.Env.GetFunction<Func<int, int, int>>("add")!;
        Assert.Equal(5, add(2, 3));
        Assert.Equal(0, f.Env.GetFunction<Func<int, int, int>>("bad")!(2, 3));
        Assert.Equal(0, f.Env.GetFunction<Func<int, int, int>>("wrong")!(2, 3));
        f.Env.GetFunction<Action<double>>("note")!(2.5);
        f.Env.GetFunction<Action<double>>("boom")!(2.5);
        Assert.Equal(2.5, f.Env.GetGlobal("seen"));
        // One error each from bad, wrong and boom; add and note log nothing.
        Assert.Equal(3, f.Errors.Count);
        // Reached from a script through the host, the callback's error is the script's.
        Assert.Contains("inner", f.ErrorOf("host.Util.Apply(function(x) error('inner') end, 1)"));
        Assert.Equal(top, Native.LuaApi.GetTop(L));
        Assert.Equal(0, f.Env.Guard->Depth);
        Assert.Equal(0, f.Env.Guard->HostDepth);
        // A delegate made before the failures must still work after them.
        Assert.Equal(7, add(3, 4));
    }

    public delegate string FiveArguments(int a, string b, double c, bool d, long e);

    [Fact]
    public void CallbacksOfEveryWidthPassTheirArgumentsInOrder()
    {
        using var f = new ScriptFixture();
        // The inner parentheses cut select down to one value, so tostring gets a single argument.
        // note has no result to return, so it leaves the joined text in the global seen for the
        // Action cases.
        f.Env.DoString("""
            function show(...)
              local t = {}
              for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end
              return table.concat(t, ',')
            end
            function note(...) seen = show(...) end
            """);
        Assert.Equal("", f.Env.GetFunction<Func<string>>("show")!());
        Assert.Equal("1", f.Env.GetFunction<Func<int, string>>("show")!(1));
        Assert.Equal("1,a", f.Env.GetFunction<Func<int, string, string>>("show")!(1, "a"));
        Assert.Equal("1,a,2.5", f.Env.GetFunction<Func<int, string, double, string>>("show")!(1, "a", 2.5));
        Assert.Equal("1,a,2.5,true", f.Env.GetFunction<Func<int, string, double, bool, string>>("show")!(1, "a", 2.5, true));
        Assert.Equal("1,a,2.5,true,9", f.Env.GetFunction<FiveArguments>("show")!(1, "a", 2.5, true, 9));
        f.Env.GetFunction<Action>("note")!();
        Assert.Equal("", f.Env.GetGlobal("seen"));
        f.Env.GetFunction<Action<int>>("note")!(1);
        Assert.Equal("1", f.Env.GetGlobal("seen"));
        f.Env.GetFunction<Action<int, string>>("note")!(1, "a");
        Assert.Equal("1,a", f.Env.GetGlobal("seen"));
        f.Env.GetFunction<Action<int, string, double>>("note")!(1, "a", 2.5);
        Assert.Equal("1,a,2.5", f.Env.GetGlobal("seen"));
        f.Env.GetFunction<Action<int, string, double, bool>>("note")!(1, "a", 2.5, false);
        Assert.Equal("1,a,2.5,false", f.Env.GetGlobal("seen"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void CallbackResultsConvertToTheDelegatesResultType()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("function giveNothing() end");
        Assert.Equal(3.0, Give<double>(f, "3"));
        // The power operator yields a float and // keeps it one, so Lua returns 1099511627776.0;
        // it has an exact integer value and fits a long.
        Assert.Equal(1L << 40, Give<long>(f, "2^40 // 1"));
        Assert.Equal(7, Give<int>(f, "'7'"));
        Assert.True(Give<bool>(f, "true"));
        Assert.False(Give<bool>(f, "nil"));
        Assert.Equal("5", Give<string>(f, "5"));
        // A function that returns nothing gives the default value and, like nil for a bool, counts
        // as no error.
        Assert.Equal(0, f.Env.GetFunction<Func<int>>("giveNothing")!());
        Assert.Empty(f.Errors);
        // The same 2^40 does not fit an int, 1.5 has no integer value and a number is not taken as
        // a bool, so each of the three calls gives the default and logs one error.
        Assert.Equal(0, Give<int>(f, "2^40 // 1"));
        Assert.Equal(0, Give<int>(f, "1.5"));
        Assert.False(Give<bool>(f, "1"));
        Assert.Equal(3, f.Errors.Count);
        Assert.All(f.Errors, e => Assert.Contains("returned the wrong kind of value", e));
    }

    /// <summary>
    /// Redefines the global given on each call and looks it up afresh, so the delegate belongs to
    /// the newest function.
    /// </summary>
    private static T Give<T>(ScriptFixture f, string lua)
    {
        f.Env.DoString("function given() return " + lua + " end");
        return f.Env.GetFunction<Func<T>>("given")!();
    }

    [Fact]
    public void AFailingPerFrameCallbackIsLoggedAndTheHostKeepsCallingIt()
    {
        using var f = new ScriptFixture();
        // n is raised before the error, so all ten calls count, while n = 2, 4, 6, 8 and 10 log
        // five errors.
        f.Env.DoString("n = 0; host.Util.stored = function() n = n + 1; if n % 2 == 0 then error('even frame') end end");
        for (int i = 0; i < 10; i++) Util.stored!();
        Assert.Equal(10L, f.Env.GetGlobal("n"));
        Assert.Equal(5, f.Errors.Count);
        Assert.All(f.Errors, e => Assert.Contains("even frame", e));
        Util.stored = null;
    }

    [Fact]
    public void ALuaFunctionHeldOnlyByACollectedDelegateIsReleasedOnTheNextTick()
    {
        using var f = new ScriptFixture();
        // probe has weak keys and fn is local to the block, so once the chunk ends only the stored
        // delegate keeps the function alive.
        f.Env.DoString("probe = setmetatable({}, { __mode = 'k' }); do local fn = function() end; probe[fn] = true; host.Util.Store(fn) end");
        Util.stored = null;
        CollectHost();
        f.Env.FullGc();
        // The delegate is gone by now, but its hold on the Lua function is given up only in Tick,
        // so a Lua collection before that must still find the entry.
        Assert.Equal(true, f.Eval("next(probe) ~= nil"));
        f.Env.Tick();
        f.Env.FullGc();
        Assert.Equal(true, f.Eval("next(probe) == nil"));
    }

    [Fact]
    public void DroppedFunctionAndTableHandlesAreReleasedOnTheNextTick()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("probe = setmetatable({}, { __mode = 'k' }); t = {}; fn = function() end; probe[t] = 1; probe[fn] = 2");
        // The handles are created in a separate method so that none stays in this frame; clearing
        // the globals afterwards leaves those dropped handles as the last strong references.
        Hold(f.Env);
        f.Env.DoString("t = nil; fn = nil");
        CollectHost();
        f.Env.Tick();
        f.Env.FullGc();
        Assert.Equal(true, f.Eval("next(probe) == nil"));
    }

    /// <summary>
    /// Inlining would move the temporaries into the caller's frame, where they could keep the
    /// handles alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Hold(LuaEnv env)
    {
        Assert.NotNull(env.GetTable("t"));
        Assert.NotNull(env.GetFunction("fn"));
    }

    /// <summary>
    /// Finalizers run on their own thread after a collection has found the dead objects, so each
    /// round waits for them, and the next can reclaim what they let go.
    /// </summary>
    private static void CollectHost()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
