using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace GameShell.Scripting.Bench;

/// <summary>
/// No arguments or <c>-- mixed [--processes N] [--rounds N] [--ops N] [--reverse] [--sequential]</c>: the headline, the whole binder suite in one process in one
/// interleaved order, each case beside its C floor (<see cref="MixedSuite"/>). <c>-- pure</c>: only the standalone-lua5.4 comparison. <c>-- floor</c>: only the same operations driven from C
/// (Native/floor.c, built with gcc), the floor under the binder's figures. <c>-- probe</c>: per-operation cost of small
/// snippets (where a call's time goes); <c>-- probe gen</c>: the same under Lua's generational collector.
/// <c>-- --quick [filter]</c>: the lua5.4 comparison, then the binder benchmarks on a short in-process
/// job (about two minutes). <c>-- [filter]</c> or any BenchmarkDotNet options: the same on
/// BenchmarkDotNet's default job. A bare argument such as <c>'*Static*'</c> is a benchmark filter.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int rounds = Option(args, "--rounds", 41), ops = Option(args, "--ops", 50_000);
        if (args.Contains("mixed-child")) return MixedSuite.RunAsChild(rounds, ops, args.Contains("--reverse"), args.Contains("--sequential"));
        if (args.Length == 0 || args.Contains("mixed"))
            return MixedSuite.Run(rounds, ops, args.Contains("--reverse"), args.Contains("--sequential"), Option(args, "--processes", 5));
        if (args.Contains("pure")) return PureLuaHarness.Run(9);
        if (args.Contains("floor")) return NativeFloor.Report();
        if (args.Contains("probe")) return Probe.Run(args.Contains("gen") ? "generational" : null);
        bool quick = args.Contains("--quick");
        var rest = args.Where(a => a != "--quick").ToList();
        if (rest.Count > 0 && !rest[0].StartsWith('-')) rest.Insert(0, "--filter");
        if (!rest.Contains("--filter")) rest.AddRange(["--filter", "*"]);
        PureLuaHarness.Run(quick ? 5 : 9);
        NativeFloor.Report();
        IConfig config = DefaultConfig.Instance;
        if (quick)
        {
            config = config.AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithWarmupCount(3)
                .WithIterationCount(8)
                .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(150))
                .WithId("Quick"));
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run([.. rest], config);
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }
}
