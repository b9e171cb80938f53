using GameShell.Bundler;
using GameShell.ContentServer.Faults;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Platform;
using GameShell.Engine.Rendering;

namespace GameShell.EndToEnd.Tests;

/// <summary>
/// The built program in a real window, updating from revision 1 to 2 against the in-process content server while
/// the second bundle (ui) trickles in: the screenshot must show the download slider in place of the progress bar,
/// and the count and per-file lines beside it.
/// </summary>
[Collection(ProgramFolderCollection.Name)]
public sealed class DownloadWindowTests
{
    private const int Width = 1280, Height = 720;

    // The ui bundle arrives one byte at a time over this long, so it is still in flight at the last frame even when
    // frames run at a third of 60 fps, and has visibly filled part of the slider by then.
    private static readonly TimeSpan Trickle = TimeSpan.FromSeconds(12);

    // The first frame creates the script environment (about a second); the download starts a few frames later.
    private const int Frames = 180;

    // GAMESHELL_TEST_SCREENSHOTS keeps the screenshot in that folder for a look.
    private static readonly string? Keep = Environment.GetEnvironmentVariable("GAMESHELL_TEST_SCREENSHOTS") is { Length: > 0 } k ? k : null;

    [WindowFact]
    public async Task WhileABundleDownloadsTheWindowShowsTheSliderAndTheCountLine()
    {
        await using var site = await BootSite.CreateAsync();
        Ship(Path.Combine(site.Root, "content-v1"));
        long uiBytes = site.ServerFile("ui.assetbundle").Length;
        site.Server!.Faults.Set(site.ContentPath("ui.assetbundle"), Fault.SlowDrip(Trickle / uiBytes));
        string shot = Path.Combine(Keep ?? site.Root, "download.png");

        var run = DesktopProcess.Run(TimeSpan.FromSeconds(120),
            "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot,
            "--data-dir", Path.Combine(site.Root, "program-data"),
            "--ContentServerUrl=" + site.Server.BaseUrl, "--VersionGateUrl=" + site.Server.GateUrl,
            $"--Window:Width={Width}", $"--Window:Height={Height}");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains($"GameShell.Desktop: stopped after {Frames} frames", run.Output, StringComparison.Ordinal);
        // lua was installed and ui requested; ui never finished, so the last frame was inside its download.
        Assert.Equal(["lua.assetbundle", "ui.assetbundle"], site.BundleRequests());
        Assert.Single(run.Output.Split('\n'), l => l.Contains("Download finish:", StringComparison.Ordinal));
        Assert.DoesNotContain("[ERROR]", run.Output, StringComparison.Ordinal);

        var layout = DownloadWindowLayout.Read(Path.Combine(AppContext.BaseDirectory, "Content", "launch.scene.json"), Width, Height);
        var image = new Screenshot(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        AssertSliderPartlyFilled(image, layout);

        // The slider stands in for the progress bar, whose status line is hidden with it.
        Assert.Equal(0, image.CountLit(layout.BarStatusLine, threshold: 64));
        // 资源更新[2/2] at the left under the slider, ui[n%]size at the right.
        Assert.True(image.CountLit(layout.CountLine, threshold: 100) > 60, $"the count line {layout.CountLine} is blank");
        Assert.InRange(LitColumns(image, layout.CountLine).First - layout.CountLine.X, 0, 12);
        Assert.True(image.CountLit(layout.ProgressLine, threshold: 100) > 60, $"the download line {layout.ProgressLine} is blank");
        Assert.InRange(layout.ProgressLine.Right - LitColumns(image, layout.ProgressLine).Last, 0, 12);
    }

    /// <summary>The program's shipped copy: what a first start from this content folder builds into its streaming folder.</summary>
    private static void Ship(string content)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, AppPaths.StreamingAssetsFolderName, "AssetBundles");
        if (Directory.Exists(shipped)) Directory.Delete(shipped, recursive: true);
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = content, OutputDirectory = shipped, ResourceVersion = 1 });
    }

    /// <summary>Along the slider's middle row: the fill colour from the left edge, then the background up to the right edge.</summary>
    private static void AssertSliderPartlyFilled(Screenshot image, DownloadWindowLayout layout)
    {
        var slider = layout.Slider;
        int row = (int)(slider.Y + slider.Height / 2), width = (int)slider.Width;
        int filled = image.RunLength((int)slider.X + 1, row, Bytes(layout.SliderFill), width);
        Assert.InRange(filled, 4, width - 8);
        int rest = image.RunLength((int)slider.X + filled + 2, row, Bytes(layout.SliderBackground), width);
        Assert.True(rest >= width - filled - 6, $"{filled} filled pixels, then only {rest} background pixels up to the slider's end");
        // The fill covers the slider's height and stops at its edges.
        int column = (int)slider.X + filled / 2;
        Assert.InRange(ColumnRun(image, column, (int)slider.Y + 1, layout.SliderFill), slider.Height - 3, slider.Height - 1);
        Assert.False(Screenshot.Near(image[column, (int)slider.Bottom + 2], Bytes(layout.SliderFill), 24), "the fill reaches below the slider");
    }

    private static int ColumnRun(Screenshot image, int x, int y, Color color)
    {
        int n = 0;
        while (y + n < image.Height && Screenshot.Near(image[x, y + n], Bytes(color), 24)) n++;
        return n;
    }

    /// <summary>The first and last column of the region with a pixel brighter than the background.</summary>
    private static (int First, int Last) LitColumns(Screenshot image, PixelRect region)
    {
        int first = int.MaxValue, last = -1;
        for (int x = (int)region.X; x < (int)region.Right; x++)
            if (image.CountLit(new PixelRect(x, region.Y, 1, region.Height), threshold: 100) > 0)
            {
                first = Math.Min(first, x);
                last = x;
            }
        return (first, last);
    }

    private static (byte, byte, byte) Bytes(Color c) => ((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f));
}
