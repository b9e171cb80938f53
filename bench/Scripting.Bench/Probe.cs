/*
 * Times each Lua snippet by pasting it into a counted loop, compiling that inside one shared Lua
 * environment and dividing the elapsed time by the iteration count. Run works through the table of
 * snippets, then hands the same environment to ProbeCallback, which times the opposite direction,
 * host into Lua, once through a delegate and once through raw API calls. Figures are the fastest
 * of seven runs and include the loop itself, so the "empty loop" row is the baseline to subtract.
 */
using System.Diagnostics;

namespace GameShell.Scripting.Bench;

/// <summary>
/// Per-operation cost of small Lua snippets inside the host (best of several runs), to see where the
/// time of a binder call goes: the loop, a plain native call, the wrapper, the member body.
/// </summary>
internal static class Probe
{
    /// <summary>
    /// Each body becomes the inside of a Lua for loop. It can use the counter i, the accumulator s
    /// and the locals declared by the chunk in Run, so a new name needs a local there too.
    /// </summary>
    private static readonly (string Name, string Body)[] Cases =
    [
        ("empty loop", "s = s + 1"),
        ("native math.max(s, 1)", "s = max(s, 1)"),
        ("Lua wrapper around max", "s = wmax(s, 1)"),
        ("__index Lua function", "s = s + ix.Value"),
        ("static host call", "s = add(s, 1)"),
        ("instance method c:Inc(1)", "s = c:Inc(1)"),
        ("field get c.Value", "s = s + c.Value"),
        ("field set c.Value = i", "c.Value = i"),
        ("field set + get pair", "c.Value = i; s = s + c.Value"),
        ("plain table {x,y,z}", "local v = { x = i, y = 2, z = 3 }; s = s + v.x + v.y + v.z"),
        ("Vector3.new + read", "local v = V.new(i, 2, 3); s = s + v.x + v.y + v.z"),
        ("setmetatable({x,y,z}, mt)", "local v = setmetatable({ x = i, y = 2, z = 3 }, vmt); s = s + v.x + v.y + v.z"),
        ("Vector3 passed to host", "s = s + sum(v0)"),
        ("Vector3 returned by host", "local v = mk(i, 2, 3); s = s + v.x"),
    ];

    /// <param name="gcMode">A collectgarbage option to set first ("generational", "incremental"), or null.</param>
    public static int Run(string? gcMode = null)
    {
        using var env = new LuaEnv(BenchHost.Registry());
        // Set before any case is compiled, so it holds for the snippets and the callback probe
        // alike. The text goes into Lua source as is and must be a valid option name.
        if (gcMode != null) env.DoString($"collectgarbage('{gcMode}')");
        const int n = 2_000_000;
        foreach (var (name, body) in Cases)
        {
            // The chunk runs once and returns the function to be timed. Its locals are upvalues of
            // that function, which keeps global and host table lookups out of the loop. With two
            // dollar signs only {{body}} is substituted, and single braces stay Lua table syntax.
            var fn = (LuaFunction)env.DoString($$"""
                local max, add, c, V = math.max, host.Bench.Add, host.Bench.counter, host.Vector3
                local sum, mk, v0 = host.Bench.SumVector3, host.Bench.MakeVector3, host.Vector3.new(1, 2, 3)
                local function wmax(a, b) local r, e = max(a, b) if r == nil then error(e, 2) end return r end
                local vmt = getmetatable(v0)
                local ix = setmetatable({}, { __index = function(t, k) return 1 end })
                return function(n) local s = 0 for i = 1, n do {{body}} end return s end
                """)[0]!;
            double best = double.MaxValue;
            for (int r = 0; r < 7; r++)
            {
                var sw = Stopwatch.StartNew();
                fn.Call(n);
                // For example, 20 ms over 2,000,000 iterations is 10 ns. The one host call that
                // enters the loop is spread over all of them.
                best = Math.Min(best, sw.Elapsed.TotalNanoseconds / n);
            }
            Console.WriteLine($"{name,-28} {best,7:F1} ns");
        }
        ProbeCallback(env, n);
        return 0;
    }

    /// <summary>The host calling a Lua function through a binder delegate, and the same Lua API calls made inline.</summary>
    private static unsafe void ProbeCallback(LuaEnv env, int n)
    {
        env.DoString("function probe_add(a, b) return a + b end");
        var callback = env.GetFunction<Func<int, int, int>>("probe_add")!;
        Report("host calls Lua (delegate)", n, () =>
        {
            int s = 0;
            for (int i = 0; i < n; i++) s = callback(s, 1);
        });
        var L = env.RawState;
        // Pushes the globals table, swaps the key for the function with RawGet, lets Ref pop it
        // into the registry, then pops the table. The stack ends at its starting height.
        _ = Native.LuaApi.RawGetI(L, Native.LuaApi.RegistryIndex, Native.LuaApi.RidxGlobals);
        Native.LuaApi.PushString(L, "probe_add");
        _ = Native.LuaApi.RawGet(L, -2);
        int function = Native.LuaApi.Ref(L, Native.LuaApi.RegistryIndex);
        Native.LuaApi.Pop(L, 1);
        int handler = env.MessageHandlerRef;
        Report("same calls, no bridge", n, () =>
        {
            long s = 0;
            for (int i = 0; i < n; i++)
            {
                int top = Native.LuaApi.GetTop(L);
                _ = Native.LuaApi.RawGetI(L, Native.LuaApi.RegistryIndex, handler);
                _ = Native.LuaApi.RawGetI(L, Native.LuaApi.RegistryIndex, function);
                Native.LuaApi.PushInteger(L, s);
                Native.LuaApi.PushInteger(L, 1);
                // With top = 0 the handler sits at 1, the function at 2 and the arguments at 3 and
                // 4, hence top + 1 as the handler index. The call replaces function and arguments
                // with one result at -1; on an error s keeps its value.
                if (Native.LuaApi.PCallK(L, 2, 1, top + 1, IntPtr.Zero, IntPtr.Zero) == Native.LuaApi.Ok) s = Native.LuaApi.ToIntegerX(L, -1, null);
                // Drops the handler and the result or error, so the stack does not grow over the
                // iterations.
                Native.LuaApi.SetTop(L, top);
            }
        });
    }

    /// <summary>
    /// The action must do n operations itself, since it is invoked once per round and its time is
    /// divided by n.
    /// </summary>
    private static void Report(string name, int n, Action run)
    {
        double best = double.MaxValue;
        for (int r = 0; r < 7; r++)
        {
            var sw = Stopwatch.StartNew();
            run();
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / n);
        }
        Console.WriteLine($"{name,-28} {best,7:F1} ns");
    }
}
