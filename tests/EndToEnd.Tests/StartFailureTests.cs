namespace GameShell.EndToEnd.Tests;

/// <summary>
/// The built program started where it cannot run as a player expects: it says why in one error line and exits with 1,
/// instead of crashing in the native libraries or showing a loading screen that never ends.
/// </summary>
[Collection(ProgramFolderCollection.Name)]
public sealed class StartFailureTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static string ProgramFolder => AppContext.BaseDirectory.TrimEnd('/');
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    private readonly TempFolder _root = new("gameshell-start-failure-");
    private readonly ClosedPort _noServer = new();

    public void Dispose()
    {
        _noServer.Dispose();
        _root.Dispose();
    }

    private string Data => Path.Combine(_root.Path, "data");

    // A content server that refuses: nothing is built or served, and a window failure comes before any request.
    private string[] WindowArgs(params string[] more) =>
        ["--frames", "5", "--data-dir", Data, "--ContentServerUrl=" + _noServer.Url(""), .. more];

    private static string[] ErrorLines(DesktopProcess.Result run) =>
        run.Output.Split('\n').Where(l => l.Contains("[ERROR]", StringComparison.Ordinal)).ToArray();

    private static void AssertFailsWith(DesktopProcess.Result run, string reason)
    {
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
        var error = Assert.Single(ErrorLines(run));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExitsWithOne()
    {
        var run = DesktopProcess.Run(Timeout, ["DISPLAY", "WAYLAND_DISPLAY"], WindowArgs());
        AssertFailsWith(run, "GameShell.Desktop: no display to open a window on");
    }

    [WindowTheory]
    [InlineData(null)]
    [InlineData("/nonexistent/font.ttf")]
    public void WithoutAFontTheProgramSaysSoAndExitsWithOne(string? fontPath)
    {
        // A fontconfig that knows no font folder finds nothing, as on a machine without fonts.
        string config = Path.Combine(_root.Path, "fonts.conf");
        File.WriteAllText(config, """<?xml version="1.0"?><fontconfig></fontconfig>""");
        string[] args = fontPath is null ? WindowArgs() : WindowArgs("--FontPaths=" + fontPath);
        var run = DesktopProcess.RunWith(Timeout, new() { ["FONTCONFIG_FILE"] = config }, args);
        AssertFailsWith(run, "GameShell.Desktop: fonts: no font to draw text with");
    }

    /// <summary>The program folder mounted read-only for the child alone (a mount namespace of its own).</summary>
    private static readonly string[] ReadOnlyProgramFolder =
        ["unshare", "--user", "--map-root-user", "--mount", "sh", "-c", "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"", ProgramFolder];

    [Fact]
    public void AReadOnlyProgramFolderThatHoldsTheShippedContentRunsTheGame()
    {
        string content = Path.Combine(_root.Path, "content");
        SampleContent.Write(content, 1);
        if (Directory.Exists(Shipped)) Directory.Delete(Shipped, recursive: true);
        // The first start, in a folder it may write to, builds the shipped copy as the player build ships it.
        var build = DesktopProcess.Run(Timeout, "--headless", "--frames", "1", "--content", content, "--data-dir", Data);
        Assert.True(build.ExitCode == 0, build.Output);

        var run = DesktopProcess.RunUnder(Timeout, ReadOnlyProgramFolder, "--headless", "--frames", "300000", "--content", content, "--data-dir", Data);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(ErrorLines(run));
        Assert.Contains("LuaMgr: entering the game scripts (main.start)", run.Output, StringComparison.Ordinal);
        Assert.Contains("main.start: revision 1", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void AReadOnlyProgramFolderWithoutTheShippedContentSaysSoAndExitsWithOne()
    {
        if (Directory.Exists(Shipped)) Directory.Delete(Shipped, recursive: true);
        var run = DesktopProcess.RunUnder(Timeout, ReadOnlyProgramFolder, "--headless", "--frames", "5", "--data-dir", Data, "--ContentServerUrl=" + _noServer.Url(""));
        AssertFailsWith(run, "GameShell.Desktop: the program folder is read-only and holds no shipped content");
    }
}
