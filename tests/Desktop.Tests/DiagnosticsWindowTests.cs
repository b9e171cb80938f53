using GameShell.Engine.Rendering;

namespace GameShell.Desktop.Tests;

/// <summary>The program's diagnostics in a real window: the frame-rate label in the bottom-left corner and the debug panel.</summary>
public sealed class DiagnosticsWindowTests : IDisposable
{
    private readonly string? _keep = Environment.GetEnvironmentVariable("GAMESHELL_TEST_SCREENSHOTS") is { Length: > 0 } k ? k : null;
    private readonly string _folder = Directory.CreateTempSubdirectory("gameshell-diagnostics-").FullName;

    [WindowFact]
    public void WithDiagnosticsTheWindowShowsTheFrameRateBottomLeftAndTheDebugPanelTopLeft()
    {
        // A content server that never answers keeps the boot on its first screen.
        using var silent = new LoopbackHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        string plainShot = Path.Combine(_keep ?? _folder, "launch-plain.png");
        string shot = Path.Combine(_keep ?? _folder, "launch-diagnostics.png");
        var plain = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--frames", "45", "--screenshot", plainShot, "--data-dir", Path.Combine(_folder, "a"), "--ContentServerUrl=" + silent.BaseUrl);
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--diagnostics", "--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "b"), "--ContentServerUrl=" + silent.BaseUrl);
        Assert.True(plain.ExitCode == 0, $"exit code {plain.ExitCode}:\n{plain.Output}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("diagnostics on", run.Output, StringComparison.Ordinal);

        var without = new Screenshot(plainShot);
        var with = new Screenshot(shot);
        // "FPS:60.00" in white, 15 pixels high, in the last 20 rows of the window.
        var label = new PixelRect(0, with.Height - 20, 90, 20);
        Assert.Equal(0, without.CountLit(label, threshold: 200));
        Assert.True(with.CountLit(label, threshold: 200) > 25, "no frame-rate text in the bottom-left corner");
        // The debug panel's "+5" button is a blue box in the top-left corner, under the counters.
        var (r, g, b) = with[166, 84];
        Assert.True(b > 150 && b > r + 60, $"the debug button at (166, 84) is {r},{g},{b}");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
