using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace GameShell.Scripting.Bench;

/// <summary>
/// <c>-- pure</c>: only the standalone-lua5.4 comparison. <c>-- --quick</c>: that plus every binder
/// benchmark on a short in-process job (about two minutes). Anything else goes to BenchmarkDotNet
/// (for example <c>-- --filter '*Static*'</c>) after the pure-Lua comparison.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Contains("pure")) return PureLuaHarness.Run(9);
        if (args.Contains("probe")) return Probe.Run();
        bool quick = args.Contains("--quick");
        PureLuaHarness.Run(quick ? 5 : 9);
        var rest = args.Where(a => a != "--quick").ToArray();
        IConfig config = DefaultConfig.Instance;
        if (quick)
        {
            config = config.AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithWarmupCount(3)
                .WithIterationCount(8)
                .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(150))
                .WithId("Quick"));
            if (rest.Length == 0) rest = ["--filter", "*"];
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest, config);
        return 0;
    }
}
