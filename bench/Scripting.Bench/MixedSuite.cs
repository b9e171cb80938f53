using System.Diagnostics;
using System.Globalization;

namespace GameShell.Scripting.Bench;

/// <summary>
/// The whole binder suite in one process, in one fixed interleaved order: every round runs every case, binder and C
/// floor side by side, so the runtime's tiering and profile-guided compilation see the mixed pattern of a game that
/// binds many members, and each case is warmed and measured after all the others have run. Prints per case the median
/// nanoseconds per operation (with min–max over the rounds), the median of the per-round binder/floor ratios, managed
/// bytes per call and Lua heap bytes per operation; then the vector representations at the floor.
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
    private static readonly string[] FloorOnly = ["loop", "vec-udata-new", "vec-udata-in", "vec-udata-out", "vec-numbers-in", "vec-numbers-out", "vec-table-read", "vec-udata-read"];

    /// <param name="reverse">Runs the cases in the opposite order, to see whether the order matters.</param>
    /// <param name="sequential">
    /// Runs each case's rounds one case after the other instead of interleaving them, as a benchmark runner does in
    /// one process: the pattern where the runtime tunes the shared call path for whichever case came first.
    /// </param>
    public static int Run(int rounds, int ops, bool reverse = false, bool sequential = false)
    {
        var floor = NativeFloor.Load();
        if (floor is null)
        {
            Console.WriteLine("The mixed suite needs the C floor (gcc on Linux x86-64).");
            return 1;
        }
        var registry = new LuaRegistry().AddNumerics();
        registry.Type(typeof(BenchHost), "Bench").Static("Add", "MakeVector3", "SumVector3").StaticReadOnly("counter");
        registry.Type<Counter>().Method("Inc").Field("Value");
        using var env = new LuaEnv(registry);
        var binder = Cases.Select(c => Compile(env, c)).ToArray();
        var heapGate = env.DoString("return function() collectgarbage('collect'); collectgarbage('stop') end, function() collectgarbage('restart') end");
        var stopGc = ((LuaFunction)heapGate[0]!).ToDelegate<Action>();
        var restartGc = ((LuaFunction)heapGate[1]!).ToDelegate<Action>();

        string loadBefore = LoadAverage();
        var binderNs = Cases.Select(_ => new List<double>()).ToArray();
        var floorNs = Cases.Select(_ => new List<double>()).ToArray();
        var ratios = Cases.Select(_ => new List<double>()).ToArray();
        var floorOnlyNs = FloorOnly.ToDictionary(n => n, _ => new List<double>());
        // One step runs one item: items below Cases.Length pair the binder with its floor, the rest are floor-only.
        var order = Enumerable.Range(0, Cases.Length).ToList();
        if (reverse) order.Reverse();
        order.AddRange(Enumerable.Range(Cases.Length, FloorOnly.Length));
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
            if (i >= Cases.Length)
            {
                string name = FloorOnly[i - Cases.Length];
                var (ns, _) = Time(() => floor.Run(name, ops), ops);
                if (measured) floorOnlyNs[name].Add(ns);
                continue;
            }
            double b, f, bs, fs;
            // Which side goes first alternates, so neither always runs on the other's warm caches.
            if (runs[i]++ % 2 == 0)
            {
                (b, bs) = Time(() => binder[i](ops), ops);
                (f, fs) = Time(() => floor.Run(Cases[i].Floor, ops), ops);
            }
            else
            {
                (f, fs) = Time(() => floor.Run(Cases[i].Floor, ops), ops);
                (b, bs) = Time(() => binder[i](ops), ops);
            }
            // Both sides do the same work on the same inputs, so their results agree.
            if (bs != fs) throw new InvalidOperationException($"{Cases[i].Label}: binder gave {bs}, the C floor {fs}");
            if (!measured) continue;
            binderNs[i].Add(b);
            floorNs[i].Add(f);
            ratios[i].Add(b / f);
        }

        var managed = new double[Cases.Length];
        var binderHeap = new double[Cases.Length];
        for (int i = 0; i < Cases.Length; i++)
        {
            binder[i](ops);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 10; k++) binder[i](ops);
            managed[i] = (GC.GetAllocatedBytesForCurrentThread() - before) / (10.0 * ops);
            stopGc();
            long h0 = env.HeapBytes;
            binder[i](ops);
            long h1 = env.HeapBytes;
            restartGc();
            binderHeap[i] = (h1 - h0) / (double)ops;
        }

        Console.WriteLine();
        Line(
            $"Mixed suite, one process: {rounds} rounds of {ops:N0} operations per case after {WarmRounds} warm-up rounds{(reverse ? ", cases in reverse order" : "")}, binder and C floor (the same liblua54 driven from C) {(sequential ? "case after case" : "interleaved")}");
        Console.WriteLine($"Load average before: {loadBefore}, after: {LoadAverage()} ({Environment.ProcessorCount} CPUs)");
        Console.WriteLine("ns per operation, loop included: median (min-max over the rounds); ratio = median of the per-round binder/floor ratios");
        Console.WriteLine();
        Console.WriteLine($"{"case",-27} {"binder",-21} {"C floor",-21} {"ratio",6}  {"<=1.3x",6}  {"managed B/call",14}  {"Lua heap B/op binder/floor",26}");
        for (int i = 0; i < Cases.Length; i++)
        {
            double ratio = Median(ratios[i]);
            string verdict = Cases[i].Headline ? (ratio <= Target ? "yes" : "NO") : "";
            string heap = string.Create(CultureInfo.InvariantCulture, $"{binderHeap[i],7:F1} / {floor.HeapPerOp(Cases[i].Floor, ops),-7:F1}");
            Line(
                $"{Cases[i].Label,-27} {Spread(binderNs[i]),-21} {Spread(floorNs[i]),-21} {ratio,6:F2}  {verdict,6}  {managed[i],14:F3}  {heap,26}");
        }
        Console.WriteLine();
        Console.WriteLine("Vector representations at the C floor, same rounds (ns per operation, median (min-max); heap = Lua bytes per vector made)");
        Console.WriteLine($"{"representation",-36} {"new + read x,y,z",-21} {"passed to C",-21} {"returned by C + read x",-23} {"read x,y,z of one",-21} {"heap B/vector",13}");
        List<double> Paired(string name) => floorNs[Array.FindIndex(Cases, c => c.Floor == name)];
        PrintRepresentation("table {x,y,z} + metatable (binder's)", Paired("vec-table-new"), Paired("vec-table-in"), Paired("vec-table-out"), floorOnlyNs["vec-table-read"], floor.HeapPerOp("vec-table-new", ops));
        PrintRepresentation("full userdata of 3 floats, C __index", floorOnlyNs["vec-udata-new"], floorOnlyNs["vec-udata-in"], floorOnlyNs["vec-udata-out"], floorOnlyNs["vec-udata-read"], floor.HeapPerOp("vec-udata-new", ops));
        PrintRepresentation("three numbers", null, floorOnlyNs["vec-numbers-in"], floorOnlyNs["vec-numbers-out"], null, floor.HeapPerOp("vec-numbers-out", ops));
        Console.WriteLine();
        Line($"Empty Lua loop iteration at the floor: {Spread(floorOnlyNs["loop"])} ns");
        return 0;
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

    private static (double NsPerOp, double Result) Time(Func<double> run, int ops)
    {
        long t0 = Stopwatch.GetTimestamp();
        double result = run();
        return (Stopwatch.GetElapsedTime(t0).TotalNanoseconds / ops, result);
    }

    private static void PrintRepresentation(string name, List<double>? make, List<double> passed, List<double> returned, List<double>? read, double heap) =>
        Line(
            $"{name,-36} {(make is null ? "-" : Spread(make)),-21} {Spread(passed),-21} {Spread(returned),-23} {(read is null ? "-" : Spread(read)),-21} {heap,13:F1}");

    private static string Spread(List<double> xs) =>
        string.Create(CultureInfo.InvariantCulture, $"{Median(xs),6:F1} ({xs.Min():F1}-{xs.Max():F1})");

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
