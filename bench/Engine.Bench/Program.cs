using BenchmarkDotNet.Running;

namespace GameShell.Engine.Bench;

internal static class Program
{
    // dotnet run -c Release --project bench/Engine.Bench -- --filter '*Step*'
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
