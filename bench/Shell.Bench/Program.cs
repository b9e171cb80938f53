using BenchmarkDotNet.Running;
using GameShell.Shell.Bench.Resources;

namespace GameShell.Shell.Bench;

internal static class Program
{
    // dotnet run -c Release --project bench/Shell.Bench -- --filter '*ManagerPass*'
    // dotnet run -c Release --project bench/Shell.Bench -- peak-memory
    // dotnet run -c Release --project bench/Shell.Bench -- websocket
    // dotnet run -c Release --project bench/Shell.Bench -- websocket-frames
    // dotnet run -c Release --project bench/Shell.Bench -- recycling-list
    // xvfb-run -a dotnet run -c Release --project bench/Shell.Bench -- recycling-list-window
    // dotnet run -c Release --project bench/Shell.Bench -- boot [--content DIR]
    // xvfb-run -a dotnet run -c Release --project bench/Shell.Bench -- boot-window [--content DIR] [--runs N]
    // xvfb-run -a dotnet run -c Release --project bench/Shell.Bench -- live-reload [--edits N]
    private static int Main(string[] args)
    {
        if (args is ["peak-memory", ..]) return PeakMemoryHarness.Run();
        if (args is ["websocket", .. var wsArgs]) return Net.WebSocketRoundTripHarness.Run(wsArgs);
        if (args is ["websocket-frames", .. var frameArgs]) return Net.WebSocketFrameHarness.Run(frameArgs);
        if (args is ["recycling-list", ..]) return Lists.RecyclingListHarness.Run();
        if (args is ["recycling-list-window", ..]) return Lists.RecyclingListWindowHarness.Run();
        if (args is ["recycling-list-child", var entries]) return Lists.RecyclingListHarness.RunChild(int.Parse(entries, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["boot", .. var bootArgs]) return Boot.BootHarness.Run(bootArgs);
        if (args is ["boot-window", .. var windowArgs]) return Boot.WindowedBootHarness.Run(windowArgs);
        if (args is ["live-reload", .. var liveArgs]) return Live.LiveReloadHarness.Run(liveArgs);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
