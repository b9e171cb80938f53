/*
 * Measures a new process's first script environment by starting this program again as a child,
 * once per run. Run launches the children one after another, reads three numbers from each one's
 * standard output and prints medians and the best time. RunChild does the timing in a fixed order,
 * because each phase warms the process for the next. The two sides share only that output line, so
 * its order and number format must change in both together.
 */
using System.Diagnostics;
using System.Globalization;
using GameShell.Scripting;

namespace GameShell.Shell.Bench.Scripting;

/// <summary>
/// The first script environment of a process: each run is a fresh process that builds the shell's whole registry,
/// creates a <see cref="LuaEnv"/> from it and makes one call into the host, timed from the child's entry. Side by
/// side in the same child: an environment with an empty registry (the floor of the Lua state and bootstrap) first,
/// and a second environment of the full registry after the first (the warm cost).
/// </summary>
internal static class FirstEnvHarness
{
    private const int Runs = 9;

    public static int Run(string[] args)
    {
        // A count is taken only when "--runs" comes first with a value after it; a lone "--runs"
        // leaves the default. At least one run is needed, since Median and Min have no answer for
        // an empty list.
        int runs = args is ["--runs", var n, ..] ? int.Parse(n, CultureInfo.InvariantCulture) : Runs;
        var self = Environment.ProcessPath!;
        var dll = typeof(FirstEnvHarness).Assembly.Location;
        var first = new List<double>();
        var empty = new List<double>();
        var second = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the process path is the host itself, which needs the assembly
            // as its first argument.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("first-env-child");
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: a child blocked on a full pipe would never exit.
            // Standard error is not redirected, so probe lines cannot mix into the numbers.
            var line = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("first-env child failed: " + line);
            var parts = line.Split(' ').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            empty.Add(parts[0]);
            first.Add(parts[1]);
            second.Add(parts[2]);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first environment of a fresh process, the shell's full registry ({ShellScriptRegistry.Create().Types.Count} types) to a first host call: median {Median(first):F2} ms, best {first.Min():F2} ms over {runs} processes (target <= 20 ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  side by side in the same processes: an empty registry's environment first {Median(empty):F2} ms; a second full environment after the first {Median(second):F2} ms"));
        return 0;
    }

    /// <summary>Prints "empty first second" in milliseconds.</summary>
    public static int RunChild()
    {
        var sw = Stopwatch.StartNew();
        // Going first, this environment takes the one-time costs of starting Lua, which keeps them
        // out of the full environment's time.
        using (var bare = new LuaEnv(new LuaRegistry())) bare.DoString("return 1");
        double empty = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        // The probe's own output falls inside the measured span and adds to it.
        var reg = Environment.GetEnvironmentVariable("BINDGEN_PROBE") == "1" ? ProbeCreate() : ShellScriptRegistry.Create();
        if (Environment.GetEnvironmentVariable("BINDGEN_PROBE") == "1") Console.Error.WriteLine("registry " + sw.Elapsed.TotalMilliseconds);
        using (var env = new LuaEnv(reg))
        {
            if (Environment.GetEnvironmentVariable("BINDGEN_PROBE") == "1") Console.Error.WriteLine("env " + sw.Elapsed.TotalMilliseconds);
            Use(env);
        }
        // Read after the using block, so the time covers the registry, the environment, the call
        // and the disposal.
        double first = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        // The registry is built anew so that the second figure covers the same work as the first,
        // only in a warm process.
        var reg2 = ShellScriptRegistry.Create();
        if (Environment.GetEnvironmentVariable("BINDGEN_PROBE") == "1") Console.Error.WriteLine("registry2 " + sw.Elapsed.TotalMilliseconds);
        using (var env = new LuaEnv(reg2)) Use(env);
        double second = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{empty:F3} {first:F3} {second:F3}"));
        return 0;
    }

    private static LuaRegistry ProbeCreate()
    {
        var sw = Stopwatch.StartNew();
        var r = new LuaRegistry();
        // The difference is taken before its line is written and the next start is read
        // afterwards, so console output counts towards no step.
        void T(string n, Action<LuaRegistry> a) { var t0 = sw.Elapsed.TotalMilliseconds; a(r); Console.Error.WriteLine($"  {n} {sw.Elapsed.TotalMilliseconds - t0:F2}"); }
        T("Engine", GameShell.script.registry.EngineRegistry.Register);
        T("Boot", GameShell.script.registry.BootRegistry.Register);
        T("Resources", GameShell.script.registry.ResourcesRegistry.Register);
        T("Script", GameShell.script.registry.ScriptRegistry.Register);
        T("Services", GameShell.script.registry.ServicesRegistry.Register);
        T("Ui", GameShell.script.registry.UiRegistry.Register);
        T("Tween", GameShell.script.registry.TweenRegistry.Register);
        T("Demo", GameShell.script.registry.DemoRegistry.Register);
        T("EngineKinds", GameShell.script.registry.EngineKindsRegistry.Register);
        T("SceneTools", GameShell.script.registry.SceneToolsRegistry.Register);
        T("Effects", GameShell.script.registry.EffectsRegistry.Register);
        T("Sound", GameShell.script.registry.SoundRegistry.Register);
        T("WebSocket", GameShell.script.registry.WebSocketRegistry.Register);
        T("Lists", GameShell.script.registry.ListsRegistry.Register);
        T("Data", GameShell.script.registry.DataRegistry.Register);
        T("ScriptAsset", GameShell.script.registry.ScriptAssetRegistry.Register);
        return r;
    }

    private static void Use(LuaEnv env)
    {
        // The points differ by 3 and 4 on two axes, so the distance is 5. The pattern matches only
        // a boxed double; an integer 5 would be refused.
        if (env.DoString("return host.Vector3.Distance(host.Vector3.new(0, 0, 0), host.Vector3.new(3, 4, 0))")[0] is not 5.0)
            throw new InvalidOperationException("the environment answered wrong");
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, leaving the caller's order alone. Nine values give index 4; an even count
        // gives the upper middle value, such as index 2 of four.
        var s = values.Order().ToList();
        return s[s.Count / 2];
    }
}
