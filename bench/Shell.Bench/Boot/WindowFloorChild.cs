using System.Diagnostics;
using System.Globalization;
using GameShell.Desktop;
using Raylib_cs;

namespace GameShell.Shell.Bench.Boot;

/// <summary>
/// The part of a first frame that belongs to the window system, not to any build of the program: in a fresh process,
/// raylib opens a window of the program's default size and presents one cleared frame. Timed inside the process, so
/// the runtime's start is not in it; what a published build adds on top is its own start, boot and first picture.
/// </summary>
internal static class WindowFloorChild
{
    public const string Option = "--window-floor-child";
    private const string ResultPrefix = "window floor ms: ";

    public static int Run()
    {
        var window = new WindowSettings();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // The flags the program opens its window with.
        Raylib.SetConfigFlags((window.VSync ? ConfigFlags.VSyncHint : 0) | ConfigFlags.ResizableWindow);
        var clock = Stopwatch.StartNew();
        Raylib.InitWindow(window.Width, window.Height, window.Title);
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(19, 22, 31, 255));
        Raylib.EndDrawing();
        double ms = clock.Elapsed.TotalMilliseconds;
        Raylib.CloseWindow();
        Console.WriteLine(ResultPrefix + ms.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Starts this bench as a child that only opens the window; milliseconds to its first cleared frame.</summary>
    public static double Start(TimeSpan timeout)
    {
        var run = BenchChild.Run(["boot-window", Option], timeout, "the window-only start");
        string? line = run.Output.Split('\n').LastOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        if (run.ExitCode != 0 || line is null)
            throw new InvalidOperationException($"the window-only start failed (exit code {run.ExitCode}):\n{run.Output}\n{run.Errors}");
        return double.Parse(line[ResultPrefix.Length..], CultureInfo.InvariantCulture);
    }
}
