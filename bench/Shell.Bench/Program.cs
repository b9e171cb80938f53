using BenchmarkDotNet.Running;
using GameShell.Shell.Bench.Resources;

namespace GameShell.Shell.Bench;

internal static class Program
{
    // dotnet run -c Release --project bench/Shell.Bench -- --filter '*ManagerPass*'
    // dotnet run -c Release --project bench/Shell.Bench -- peak-memory
    // dotnet run -c Release --project bench/Shell.Bench -- boot
    private static int Main(string[] args)
    {
        if (args is ["peak-memory", ..]) return PeakMemoryHarness.Run();
        if (args is ["boot", ..]) return Boot.BootHarness.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
