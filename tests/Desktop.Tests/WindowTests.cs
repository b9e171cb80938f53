using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;

namespace GameShell.Desktop.Tests;

/// <summary>The program in a real window: its screenshot must show the loading screen where the scene puts it.</summary>
public sealed class WindowTests : IDisposable
{
    // GAMESHELL_TEST_SCREENSHOTS keeps the screenshots in that folder for a look.
    private readonly string? _keep = Environment.GetEnvironmentVariable("GAMESHELL_TEST_SCREENSHOTS") is { Length: > 0 } k ? k : null;
    private readonly string _folder = Directory.CreateTempSubdirectory("gameshell-window-").FullName;

    [WindowFact]
    public void TheLaunchWindowShowsTheStartingTextAboveAnEmptyBar()
    {
        string shot = Path.Combine(_keep ?? _folder, "launch.png");
        // A content server that never answers keeps the boot on its first screen.
        using var silent = new LoopbackHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--frames", "30", "--screenshot", shot, "--data-dir", _folder, "--ContentServerUrl=" + silent.BaseUrl);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("GameShell.Desktop: stopped after 30 frames", run.Output, StringComparison.Ordinal);
        // Without a sound card the start says so once; the sound libraries' own lines stay out.
        Assert.DoesNotContain("ALSA lib", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("AUDIO:", run.Output, StringComparison.Ordinal);
        Assert.True(run.Output.Split('\n').Count(l => l.Contains("audio: no playback device", StringComparison.Ordinal)) <= 1, run.Output);
        var image = new Screenshot(shot);
        Assert.Equal((LaunchSceneHost.Width, LaunchSceneHost.Height), (image.Width, image.Height));

        // Where the scene puts things, from the same scene laid out without a window.
        PixelRect status, bg, bar;
        Color barColor, bgColor;
        using (var host = new LaunchSceneHost())
        {
            host.World.Step(2);
            status = host.Text("启动中").Layout;
            bg = LaunchSceneHost.WindowRect(host.Bar.imageBG!);
            bar = LaunchSceneHost.WindowRect(host.Bar.imageBar!);
            barColor = host.Bar.imageBar!.Color;
            bgColor = host.Bar.imageBG!.Color;
        }

        Assert.True(image.CountLit(status) > 60, $"the status text region {status} is blank");
        // Between the title and the status line there is only background.
        var gap = new PixelRect(status.X, status.Y - 90, status.Width, 60);
        Assert.Equal(0, image.CountLit(gap, threshold: 64));

        int row = (int)(bg.Y + bg.Height / 2);
        int filled = image.RunLength((int)bg.X + 1, row, Bytes(barColor), (int)bg.Width);
        Assert.InRange(filled, bar.Width - 3, bar.Width + 1);
        // An empty bar shows the minimum width, and the background after it.
        Assert.InRange(filled / bg.Width, 0.03f, 0.06f);
        int rest = image.RunLength((int)bg.X + filled + 2, row, Bytes(bgColor), (int)bg.Width);
        Assert.True(rest > bg.Width - filled - 8, $"only {rest} background pixels follow the filled part");
    }

    private static (byte, byte, byte) Bytes(Color c) => ((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f));

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
