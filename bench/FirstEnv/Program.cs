using System.Diagnostics;
using System.Globalization;
using GameShell.Scripting;

namespace GameShell.FirstEnv.Bench;

/// <summary>
/// Time from a fresh process's entry to a usable script environment of the shell's whole registry (one host call
/// answered), each run its own process; beside it, in other fresh processes, an environment of an empty registry
/// (the Lua state and the binder's bootstrap alone). Run it as built (JIT) or published (NativeAOT):
///   dotnet run -c Release --project bench/FirstEnv
///   dotnet publish bench/FirstEnv -c Release -r linux-x64 -o /tmp/firstenv &amp;&amp; /tmp/firstenv/GameShell.FirstEnv.Bench
/// </summary>
internal static class Program
{
    private const int Runs = 9;
    private static readonly Dictionary<string, int> s_jitted = [];

    private static int Main(string[] args)
    {
        if (args is ["child", var mode]) return Child(mode);
        var full = Spawn("full");
        var empty = Spawn("empty");
        var build = System.Runtime.JitInfo.GetCompiledMethodCount() > 0 ? "JIT or ReadyToRun" : "NativeAOT";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first environment of a fresh process ({build}), the shell's full registry to a first host call: median {Median(full):F2} ms, best {full.Min():F2} ms over {Runs} processes (target <= 20 ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  side by side, an empty registry's first environment: median {Median(empty):F2} ms; methods compiled at run time by then: {s_jitted["full"]} (full), {s_jitted["empty"]} (empty)"));
        return 0;
    }

    private static List<double> Spawn(string mode)
    {
        var self = Environment.ProcessPath!;
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameShell.FirstEnv.Bench.dll"));
            psi.ArgumentList.Add("child");
            psi.ArgumentList.Add(mode);
            using var p = Process.Start(psi)!;
            var line = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"{mode} child failed: {line}");
            var parts = line.Split(' ');
            times.Add(double.Parse(parts[0], CultureInfo.InvariantCulture));
            s_jitted[mode] = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        return times;
    }

    private static int Child(string mode)
    {
        var sw = Stopwatch.StartNew();
        if (mode == "empty")
        {
            using var bare = new LuaEnv(new LuaRegistry());
            bare.DoString("return 1");
        }
        else
        {
            using var env = new LuaEnv(ShellScriptRegistry.Create());
            if (env.DoString("return host.Vector3.Distance(host.Vector3.new(0, 0, 0), host.Vector3.new(3, 4, 0))")[0] is not 5.0)
                throw new InvalidOperationException("the environment answered wrong");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sw.Elapsed.TotalMilliseconds:F3} {System.Runtime.JitInfo.GetCompiledMethodCount()}"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        return s[s.Count / 2];
    }
}
