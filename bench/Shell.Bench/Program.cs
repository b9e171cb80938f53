using BenchmarkDotNet.Running;
using GameShell.Shell.Bench.Resources;

namespace GameShell.Shell.Bench;

internal static class Program
{
    // dotnet run -c Release --project bench/Shell.Bench -- --filter '*ManagerPass*'
    // dotnet run -c Release --project bench/Shell.Bench -- peak-memory
    private static int Main(string[] args)
    {
        if (args is ["peak-memory", ..]) return PeakMemoryHarness.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
