using BenchmarkDotNet.Running;
using GameShell.Shell.Bench.Resources;

namespace GameShell.Shell.Bench;

internal static class Program
{
    // dotnet run -c Release --project bench/Shell.Bench -- --filter '*ManagerPass*'
    // dotnet run -c Release --project bench/Shell.Bench -- peak-memory
    // dotnet run -c Release --project bench/Shell.Bench -- boot [--content DIR]
    private static int Main(string[] args)
    {
        if (args is ["peak-memory", ..]) return PeakMemoryHarness.Run();
        if (args is ["boot", .. var bootArgs]) return Boot.BootHarness.Run(bootArgs);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
