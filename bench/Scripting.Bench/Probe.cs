using System.Diagnostics;

namespace GameShell.Scripting.Bench;

/// <summary>
/// Per-operation cost of small Lua snippets inside the host (best of several runs), to see where the
/// time of a binder call goes: the loop, a plain native call, the wrapper, the member body.
/// </summary>
internal static class Probe
{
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
        ("hoisted new + read", "local v = new(i, 2, 3); s = s + v.x + v.y + v.z"),
        ("lua ctor no defaults", "local v = mk2(i, 2, 3); s = s + v.x + v.y + v.z"),
        ("setmetatable table", "local v = setmetatable({x=i,y=2,z=3}, vmt); s = s + v.x + v.y + v.z"),
        ("Vector3 passed to host", "s = s + sum(v0)"),
        ("Vector3 returned by host", "local v = mk(i, 2, 3); s = s + v.x"),
    ];

    /// <param name="gcMode">A collectgarbage option to set first ("generational", "incremental"), or null.</param>
    public static int Run(string? gcMode = null)
    {
        var registry = new LuaRegistry().AddNumerics();
        registry.Type(typeof(BenchHost), "Bench").Static("Add", "MakeVector3", "SumVector3").StaticReadOnly("counter");
        registry.Type<Counter>().Method("Inc").Field("Value");
        using var env = new LuaEnv(registry);
        if (gcMode != null) env.DoString($"collectgarbage('{gcMode}')");
        const int n = 2_000_000;
        foreach (var (name, body) in Cases)
        {
            var fn = (LuaFunction)env.DoString($$"""
                local max, add, c, V = math.max, host.Bench.Add, host.Bench.counter, host.Vector3
                local sum, mk, v0 = host.Bench.SumVector3, host.Bench.MakeVector3, host.Vector3.new(1, 2, 3)
                local function wmax(a, b) local r, e = max(a, b) if r == nil then error(e, 2) end return r end
                local new, vmt = V.new, getmetatable(v0)
                local function mk2(x, y, z) return setmetatable({x=x,y=y,z=z}, vmt) end
                local ix = setmetatable({}, { __index = function(t, k) return 1 end })
                return function(n) local s = 0 for i = 1, n do {{body}} end return s end
                """)[0]!;
            double best = double.MaxValue;
            for (int r = 0; r < 7; r++)
            {
                var sw = Stopwatch.StartNew();
                fn.Call(n);
                best = Math.Min(best, sw.Elapsed.TotalNanoseconds / n);
            }
            Console.WriteLine($"{name,-28} {best,7:F1} ns");
        }
        var addLua = (LuaFunction)env.DoString("return function(a, b) return a + b end")[0]!;
        var callback = env.GetFunction<Func<int, int, int>>("probe_add") ?? MakeCallback(env);
        double bestCallback = double.MaxValue;
        for (int r = 0; r < 7; r++)
        {
            var sw = Stopwatch.StartNew();
            int s = 0;
            for (int i = 0; i < n; i++) s = callback(s, 1);
            bestCallback = Math.Min(bestCallback, sw.Elapsed.TotalNanoseconds / n);
        }
        Console.WriteLine($"{"host calls Lua (delegate)",-28} {bestCallback,7:F1} ns");
        GC.KeepAlive(addLua);
        unsafe
        {
            var L = env.RawState;
            env.DoString("probe_add2 = function(a, b) return a + b end");
            Native.LuaApi.RawGetI(L, Native.LuaApi.RegistryIndex, 2);
            Native.LuaApi.PushString(L, "probe_add2");
            Native.LuaApi.RawGet(L, -2);
            int fref = Native.LuaApi.Ref(L, Native.LuaApi.RegistryIndex);
            int msgh = env.MessageHandlerRef;
            var cbo = (Binding.LuaCallback)callback.Target!;
            foreach (int part in new[] { 0, 1, 2 })
            {
                double bestPart = double.MaxValue;
                for (int r = 0; r < 7; r++)
                {
                    var sw = Stopwatch.StartNew();
                    long s = 0;
                    for (int i = 0; i < n; i++)
                    {
                        int top = cbo.Begin(2);
                        Native.LuaApi.PushInteger(L, s);
                        Native.LuaApi.PushInteger(L, 1);
                        if (part == 0) { if (Native.LuaApi.PCallK(L, 2, 1, top + 1, IntPtr.Zero, IntPtr.Zero) == 0) s = Native.LuaApi.ToIntegerX(L, -1, null); }
                        else s = cbo.Finish<int>(top, 2);
                        if (part == 2) cbo.End(top); else Native.LuaApi.SetTop(L, top);
                    }
                    bestPart = Math.Min(bestPart, sw.Elapsed.TotalNanoseconds / n);
                }
                Console.WriteLine($"{"parts " + part,-28} {bestPart,7:F1} ns");
            }
            for (int variant = 0; variant < 3; variant++)
            {
            double bestRaw = double.MaxValue;
            for (int r = 0; r < 7; r++)
            {
                var sw = Stopwatch.StartNew();
                long s = 0;
                for (int i = 0; i < n; i++)
                {
                    int top = Native.LuaApi.GetTop(L);
                    if (variant > 0) Native.LuaApi.RawGetI(L, Native.LuaApi.RegistryIndex, msgh);
                    Native.LuaApi.RawGetI(L, Native.LuaApi.RegistryIndex, fref);
                    Native.LuaApi.PushInteger(L, s);
                    Native.LuaApi.PushInteger(L, 1);
                    if (Native.LuaApi.PCallK(L, 2, 1, variant > 0 ? top + 1 : 0, IntPtr.Zero, IntPtr.Zero) == 0) s = Native.LuaApi.ToIntegerX(L, -1, null);
                    if (variant > 1 && Native.LuaApi.Type(L, -1) == 99) break;
                    Native.LuaApi.SetTop(L, top);
                }
                bestRaw = Math.Min(bestRaw, sw.Elapsed.TotalNanoseconds / n);
            }
            Console.WriteLine($"{"raw API sequence " + variant,-28} {bestRaw,7:F1} ns");
            }
        }
        return 0;
    }

    private static Func<int, int, int> MakeCallback(LuaEnv env)
    {
        env.DoString("function probe_add(a, b) return a + b end");
        return env.GetFunction<Func<int, int, int>>("probe_add")!;
    }
}
