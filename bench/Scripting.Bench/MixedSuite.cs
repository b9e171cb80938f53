using System.Diagnostics;
using System.Globalization;

namespace GameShell.Scripting.Bench;

/// <summary>
/// The whole binder suite in one process, in one fixed interleaved order: every round runs every case, binder and C
/// floor side by side, so the runtime's tiering and profile-guided compilation see the mixed pattern of a game that
/// binds many members, and each case is warmed and measured after all the others have run. Prints per case the median
/// nanoseconds per operation with its spread, the binder/floor ratio of the same round, managed bytes per call and Lua
/// heap bytes per operation; then the vector representations at the floor.
/// </summary>
internal static class MixedSuite
{
    private const double Target = 1.3;

    /// <summary>Rounds each case runs before it is measured: about two seconds, past the runtime's tiering.</summary>
    private const int WarmRounds = 30;

    private sealed record Case(string Label, string Floor, string? Body, bool Headline);

    private static readonly Case[] Cases =
    [
        new("static call add(s, 1)", "static", "s = add(s, 1)", true),
        new("instance call c:Inc(1)", "method", "s = c:Inc(1)", true),
        new("field set + get c.Value", "field", "c.Value = i; s = s + c.Value", true),
        new("host -> Lua call (a + b)", "callback", null, true),
        new("vector new + read x, y, z", "vec-table-new", "local v = V.new(i, 2, 3); s = s + v.x + v.y + v.z", false),
        new("vector passed to host", "vec-table-in", "s = s + sum(v0)", false),
        new("vector returned by host", "vec-table-out", "local v = mk(i, 2, 3); s = s + v.x", false),
    ];

    /// <summary>Floor-only cases measured in the same rounds: the empty loop and the other vector representations.</summary>
    private static readonly string[] FloorOnly = ["loop", "vec-udata-new", "vec-udata-in", "vec-udata-out", "vec-numbers-in", "vec-numbers-out", "vec-table-read", "vec-udata-read", "static-enter-managed", "static-managed"];

    /// <summary>Samples per key ("binder:static", "floor:static", "ratio:static", "floor:loop") and single figures per key.</summary>
    internal sealed class Result
    {
        public Dictionary<string, List<double>> Samples { get; init; } = [];

        public Dictionary<string, double> Figures { get; init; } = [];

        public void Add(string key, double value)
        {
            if (!Samples.TryGetValue(key, out var list)) Samples[key] = list = [];
            list.Add(value);
        }
    }

    /// <summary>
    /// Runs the suite in <paramref name="processes"/> fresh processes one after the other and prints the median of
    /// their medians with the spread across processes (one process can settle on slower compiled code than
    /// another), or with one process runs it here and prints the median with the spread across its rounds.
    /// </summary>
    public static int Run(int rounds, int ops, bool reverse, bool sequential, int processes)
    {
        string how = $"{rounds} rounds of {ops:N0} operations per case after {WarmRounds} warm-up rounds"
            + (reverse ? ", cases in reverse order" : "") + (sequential ? ", case after case" : ", interleaved");
        string loadBefore = LoadAverage();
        Result? result;
        if (processes <= 1)
        {
            result = Measure(rounds, ops, reverse, sequential);
            if (result is null) return 1;
            Print(result, $"one process: {how}; median (min-max over the rounds)", loadBefore);
            return 0;
        }
        result = new Result();
        for (int p = 0; p < processes; p++)
        {
            var child = RunChild(rounds, ops, reverse, sequential);
            if (child is null) return 1;
            foreach (var (key, samples) in child.Samples) result.Add(key, Median(samples));
            foreach (var (key, value) in child.Figures)
                result.Figures[key] = Math.Max(value, result.Figures.GetValueOrDefault(key, double.MinValue));
        }
        Print(result, $"{processes} processes one after the other, each {how}; median of the processes' medians (min-max across processes)", loadBefore);
        return 0;
    }

    /// <summary>Runs the suite in this process and writes its result as JSON, for <see cref="RunChild"/>.</summary>
    public static int RunAsChild(int rounds, int ops, bool reverse, bool sequential)
    {
        var result = Measure(rounds, ops, reverse, sequential);
        if (result is null) return 1;
        Console.WriteLine(ChildMarker + System.Text.Json.JsonSerializer.Serialize(result, MixedResultJson.Default.Result));
        return 0;
    }

    private const string ChildMarker = "mixed-result ";

    private static Result? RunChild(int rounds, int ops, bool reverse, bool sequential)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as "dotnet Bench.dll": the child needs the assembly path first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(MixedSuite).Assembly.GetName().Name + ".dll"));
        foreach (var a in (string[])["mixed-child", "--rounds", rounds.ToString(CultureInfo.InvariantCulture), "--ops", ops.ToString(CultureInfo.InvariantCulture)])
            psi.ArgumentList.Add(a);
        if (reverse) psi.ArgumentList.Add("--reverse");
        if (sequential) psi.ArgumentList.Add("--sequential");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ChildMarker, StringComparison.Ordinal));
        if (p.ExitCode != 0 || line is null)
        {
            Console.WriteLine(output);
            return null;
        }
        return System.Text.Json.JsonSerializer.Deserialize(line[ChildMarker.Length..], MixedResultJson.Default.Result);
    }

    /// <param name="reverse">Runs the cases in the opposite order, to see whether the order matters.</param>
    /// <param name="sequential">
    /// Runs each case's rounds one case after the other instead of interleaving them, as a benchmark runner does in
    /// one process: the pattern where the runtime tunes shared code for whichever case came first.
    /// </param>
    private static Result? Measure(int rounds, int ops, bool reverse, bool sequential)
    {
        var floor = NativeFloor.Load();
        if (floor is null)
        {
            Console.WriteLine("The mixed suite needs the C floor (gcc on Linux x86-64).");
            return null;
        }
        using var env = new LuaEnv(BenchHost.Registry());
        var binder = Cases.Select(c => Compile(env, c)).ToArray();
        var heapGate = env.DoString("return function() collectgarbage('collect'); collectgarbage('stop') end, function() collectgarbage('restart') end");
        var stopGc = ((LuaFunction)heapGate[0]!).ToDelegate<Action>();
        var restartGc = ((LuaFunction)heapGate[1]!).ToDelegate<Action>();

        var result = new Result();
        // One step runs one item: items below Cases.Length pair the binder with its floor, the rest are floor-only.
        var order = Enumerable.Range(0, Cases.Length).ToList();
        if (reverse) order.Reverse();
        order.AddRange(Enumerable.Range(Cases.Length, FloorOnly.Length + 1));
        var byHand = CallbackByHand(env);
        var steps = new List<(int Item, bool Measured)>();
        if (sequential)
        {
            foreach (int item in order)
                for (int r = 0; r < WarmRounds + rounds; r++) steps.Add((item, r >= WarmRounds));
        }
        else
        {
            for (int r = 0; r < WarmRounds + rounds; r++)
                foreach (int item in order) steps.Add((item, r >= WarmRounds));
        }
        var runs = new int[order.Count];
        foreach (var (i, measured) in steps)
        {
            if (i == Cases.Length + FloorOnly.Length)
            {
                var (ns, _) = Time(() => byHand(ops), ops);
                if (measured) result.Add("managed:callback-by-hand", ns);
                continue;
            }
            if (i >= Cases.Length)
            {
                string name = FloorOnly[i - Cases.Length];
                var (ns, _) = Time(() => floor.Run(name, ops), ops);
                if (measured) result.Add("floor:" + name, ns);
                continue;
            }
            var c = Cases[i];
            double b, f, bs, fs;
            // Which side goes first alternates, so neither always runs on the other's warm caches.
            if (runs[i]++ % 2 == 0)
            {
                (b, bs) = Time(() => binder[i](ops), ops);
                (f, fs) = Time(() => floor.Run(c.Floor, ops), ops);
            }
            else
            {
                (f, fs) = Time(() => floor.Run(c.Floor, ops), ops);
                (b, bs) = Time(() => binder[i](ops), ops);
            }
            // Both sides do the same work on the same inputs, so their results agree.
            if (bs != fs) throw new InvalidOperationException($"{c.Label}: binder gave {bs}, the C floor {fs}");
            if (!measured) continue;
            result.Add("binder:" + c.Floor, b);
            result.Add("floor:" + c.Floor, f);
            result.Add("ratio:" + c.Floor, b / f);
        }

        for (int i = 0; i < Cases.Length; i++)
        {
            binder[i](ops);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 10; k++) binder[i](ops);
            result.Figures["managed:" + Cases[i].Floor] = (GC.GetAllocatedBytesForCurrentThread() - before) / (10.0 * ops);
            stopGc();
            long h0 = env.HeapBytes;
            binder[i](ops);
            long h1 = env.HeapBytes;
            restartGc();
            result.Figures["heap-binder:" + Cases[i].Floor] = (h1 - h0) / (double)ops;
        }
        foreach (var name in floor.Cases) result.Figures["heap-floor:" + name] = floor.HeapPerOp(name, ops);
        return result;
    }

    private static void Print(Result r, string how, string loadBefore)
    {
        Console.WriteLine();
        Console.WriteLine($"Mixed suite, binder and C floor (the same liblua54 driven from C) side by side; {how}");
        Console.WriteLine($"Load average before: {loadBefore}, after: {LoadAverage()} ({Environment.ProcessorCount} CPUs)");
        Console.WriteLine("ns per operation, loop included; ratio = binder/floor of the same round");
        Console.WriteLine();
        Console.WriteLine($"{"case",-27} {"binder",-21} {"C floor",-21} {"ratio",-17} {"<=1.3x",6}  {"managed B/call",14}  {"Lua heap B/op binder/floor",26}");
        foreach (var c in Cases)
        {
            var ratios = r.Samples["ratio:" + c.Floor];
            string verdict = c.Headline ? (Median(ratios) <= Target ? "yes" : "NO") : "";
            string heap = string.Create(CultureInfo.InvariantCulture, $"{r.Figures["heap-binder:" + c.Floor],7:F1} / {r.Figures["heap-floor:" + c.Floor],-7:F1}");
            Line($"{c.Label,-27} {Spread(r.Samples["binder:" + c.Floor]),-21} {Spread(r.Samples["floor:" + c.Floor]),-21} {Spread(ratios, "F2"),-17} {verdict,6}  {r.Figures["managed:" + c.Floor],14:F3}  {heap,26}");
        }
        Console.WriteLine();
        Console.WriteLine("Vector representations at the C floor, same rounds (ns per operation; heap = Lua bytes per vector made)");
        Console.WriteLine($"{"representation",-36} {"new + read x,y,z",-21} {"passed to C",-21} {"returned by C + read x",-23} {"read x,y,z of one",-21} {"heap B/vector",13}");
        foreach (var (name, key, heapCase) in (ReadOnlySpan<(string, string, string)>)[
            ("table {x,y,z} + metatable (binder's)", "table", "vec-table-new"),
            ("full userdata of 3 floats, C __index", "udata", "vec-udata-new"),
            ("three numbers", "numbers", "vec-numbers-out")])
        {
            string Cell(string op, int width) => r.Samples.TryGetValue($"floor:vec-{key}-{op}", out var xs) ? Spread(xs).PadRight(width) : "-".PadRight(width);
            Line($"{name,-36} {Cell("new", 21)} {Cell("in", 21)} {Cell("out", 23)} {Cell("read", 21)} {r.Figures["heap-floor:" + heapCase],13:F1}");
        }
        Console.WriteLine();
        Console.WriteLine("Where the static call's time goes (ns per call, same rounds)");
        Line($"  C member (the floor)                                 {Spread(r.Samples["floor:static"])}");
        Line($"  C member that also calls an empty managed function   {Spread(r.Samples["floor:static-enter-managed"])}");
        Line($"  the member written by hand as a managed entry point  {Spread(r.Samples["floor:static-managed"])}");
        Line($"  the binder                                           {Spread(r.Samples["binder:static"])}");
        Line($"  empty Lua loop iteration                             {Spread(r.Samples["floor:loop"])}");
        Console.WriteLine("Where the host -> Lua call's time goes (ns per call, same rounds)");
        Line($"  from C (the floor)                                   {Spread(r.Samples["floor:callback"])}");
        Line($"  the same Lua API calls from C# on the binder's state {Spread(r.Samples["managed:callback-by-hand"])}");
        Line($"  the binder's delegate                                {Spread(r.Samples["binder:callback"])}");
    }

    /// <summary>One case as a binder-side function of the operation count, returning the loop's result.</summary>
    private static Func<int, double> Compile(LuaEnv env, Case c)
    {
        if (c.Body is null)
        {
            env.DoString("function mixed_add_lua(a, b) return a + b end");
            var add = env.GetFunction<Func<int, int, int>>("mixed_add_lua")!;
            return n =>
            {
                int s = 0;
                for (int i = 0; i < n; i++) s = add(s, 1);
                return s;
            };
        }
        var fn = (LuaFunction)env.DoString($$"""
            local add, c, V = host.Bench.Add, host.Bench.counter, host.Vector3
            local sum, mk, v0 = host.Bench.SumVector3, host.Bench.MakeVector3, host.Vector3.new(1, 2, 3)
            return function(n) local s = 0 for i = 1, n do {{c.Body}} end return s end
            """, c.Floor)[0]!;
        return fn.ToDelegate<Func<int, double>>();
    }

    /// <summary>The callback's Lua API calls made inline from C#, as the floor makes them from C: no bridge, no bookkeeping.</summary>
    private static unsafe Func<int, double> CallbackByHand(LuaEnv env)
    {
        env.DoString("function mixed_add_by_hand(a, b) return a + b end");
        var L = env.RawState;
        _ = Native.LuaApi.RawGetI(L, Native.LuaApi.RegistryIndex, Native.LuaApi.RidxGlobals);
        Native.LuaApi.PushString(L, "mixed_add_by_hand");
        _ = Native.LuaApi.RawGet(L, -2);
        int function = Native.LuaApi.Ref(L, Native.LuaApi.RegistryIndex);
        Native.LuaApi.Pop(L, 1);
        int handler = env.MessageHandlerRef;
        return n =>
        {
            long s = 0;
            for (int i = 0; i < n; i++)
            {
                int top = Native.LuaApi.GetTop(L);
                _ = Native.LuaApi.RawGetI(L, Native.LuaApi.RegistryIndex, handler);
                _ = Native.LuaApi.RawGetI(L, Native.LuaApi.RegistryIndex, function);
                Native.LuaApi.PushInteger(L, s);
                Native.LuaApi.PushInteger(L, 1);
                if (Native.LuaApi.PCallK(L, 2, 1, top + 1, IntPtr.Zero, IntPtr.Zero) != Native.LuaApi.Ok)
                    throw new InvalidOperationException("the callback by hand failed");
                s = Native.LuaApi.ToIntegerX(L, -1, null);
                Native.LuaApi.SetTop(L, top);
            }
            return s;
        };
    }

    private static (double NsPerOp, double Result) Time(Func<double> run, int ops)
    {
        long t0 = Stopwatch.GetTimestamp();
        double result = run();
        return (Stopwatch.GetElapsedTime(t0).TotalNanoseconds / ops, result);
    }

    private static string Spread(List<double> xs, string format = "F1")
    {
        var c = CultureInfo.InvariantCulture;
        return $"{Median(xs).ToString(format, c),6} ({xs.Min().ToString(format, c)}-{xs.Max().ToString(format, c)})";
    }

    private static double Median(List<double> xs)
    {
        var sorted = xs.Order().ToList();
        int m = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static void Line(FormattableString s) => Console.WriteLine(FormattableString.Invariant(s));
}

/// <summary>The child processes' results as JSON without reflection, so a NativeAOT build of the suite runs them too.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(MixedSuite.Result))]
internal sealed partial class MixedResultJson : System.Text.Json.Serialization.JsonSerializerContext;
