/*
 * Runs the program's entry point inside the test process and checks its exit code, its two text
 * writers and its log. Run hands the arguments to DesktopProgram together with the instance's own
 * writers, so nothing has to be read from the real console. Tests that look at log lines open
 * Log.Capture before they call Run, since the capture has to be in place when the lines are
 * written. The exit codes seen here are 0 for a clean end, 1 for a run that failed and 2 for a
 * refused command line.
 */
using GameShell.Engine.Platform;

namespace GameShell.Desktop.Tests;

/// <summary>The program run in this process without a window. One class, so the runs (which set process-wide folders) take turns.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gameshell-headless-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    private int Run(params string[] args) => DesktopProgram.Run(args, _out, _err);

    [Fact]
    public void AHeadlessRunOfSomeFramesEndsCleanlyAndLogsToTheDataFolder()
    {
        using var log = Log.Capture();
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", _data));
        Assert.True(log.Contains("GameShell.Desktop: stopped after 5 frames"), string.Join("\n", log.Lines));
        Assert.False(log.Contains(LogLevel.Error, ""), string.Join("\n", log.Lines));
        string logFile = Path.Combine(_data, Log.LogFileName);
        Assert.Contains("GameShell.Desktop: starting (headless)", File.ReadAllText(logFile), StringComparison.Ordinal);
    }

    [Fact]
    public void HelpPrintsTheUsageAndRunsNothing()
    {
        Assert.Equal(0, Run("--help", "--data-dir", _data));
        Assert.Contains("Usage:", _out.ToString(), StringComparison.Ordinal);
        foreach (string option in new[] { "--headless", "--frames", "--seconds", "--fixed-step", "--content", "--content-version", "ContentServerUrl" })
            Assert.Contains(option, _out.ToString(), StringComparison.Ordinal);
        // The data folder is given and yet holds no log file, so help ends the program before
        // logging to that folder begins.
        Assert.False(File.Exists(Path.Combine(_data, Log.LogFileName)));
    }

    [Theory]
    [InlineData("--headless --frames 2 --screenshot shot.png")]
    [InlineData("--frames 2 --Window:Width=0")]
    [InlineData("--bogus")]
    [InlineData("--headless --frames 2 --content /nonexistent/gameshell-content")]
    [InlineData("--headless --frames 2 --content-version abc")]
    [InlineData("--headless --frames 2 --content-version 7")]
    [InlineData("--headless --frames 2 --data-dir /proc/gameshell-x")]
    public void ABadCommandLineExitsWithTwoAndSaysWhy(string line)
    {
        using var log = Log.Capture();
        // The line is split at each space, so no argument in the cases above may contain one.
        Assert.Equal(2, Run(line.Split(' ')));
        Assert.StartsWith("GameShell.Desktop: ", _err.ToString(), StringComparison.Ordinal);
        // It says so before anything starts.
        Assert.DoesNotContain(log.Lines, l => l.Contains("starting", StringComparison.Ordinal));
    }

    [Fact]
    public void AFixedStepAdvancesGameTimeByOneStepAFrameHoweverFastTheFramesRun()
    {
        using var log = Log.Capture();
        // 120 frames of 1/60 s each make 2.00 s of game time, however little wall time the run
        // takes.
        Assert.Equal(0, Run("--headless", "--fixed-step", "60", "--frames", "120", "--data-dir", _data));
        Assert.True(log.Contains("GameShell.Desktop: game time 2.00 s"), string.Join("\n", log.Lines.TakeLast(3)));
    }

    [Fact]
    public void SecondsStopAHeadlessRunAfterThatMuchWallTime()
    {
        using var log = Log.Capture();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(0, Run("--headless", "--seconds", "1.5", "--data-dir", _data));
        // The stopwatch also counts start-up and shutdown, so only the lower bound is tight; the
        // upper one leaves room for a slow machine.
        Assert.InRange(watch.Elapsed.TotalSeconds, 1.5, 60);
        Assert.True(log.Contains("GameShell.Desktop: stopped after"));
    }

    [Fact]
    public void AMissingLaunchSceneFailsTheRunWithALoggedError()
    {
        using var log = Log.Capture();
        // The scene path is a well-formed setting, so the command line is accepted and the run
        // itself fails: exit code 1, not 2. The file is named inside the fresh data folder, where
        // it cannot exist.
        Assert.Equal(1, Run("--headless", "--frames", "2", "--data-dir", _data, "--LaunchScene", Path.Combine(_data, "none.json")));
        Assert.True(log.Contains(LogLevel.Error, "none.json"));
    }

    public void Dispose()
    {
        Directory.Delete(_data, recursive: true);
    }
}
