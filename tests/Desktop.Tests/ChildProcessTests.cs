/*
 * Starts the program as a separate process and judges it by its exit code, its captured output and
 * the files it leaves behind. xUnit makes a new instance of the class for each test, so each one
 * passes its own temp folder as --data-dir and Dispose deletes it afterwards. Runs that end by
 * themselves go through DesktopProcess. A run without an end of its own goes through
 * DesktopSignal.RunUntil, which is given the output text to wait for and the signal to send.
 */
namespace GameShell.Desktop.Tests;

/// <summary>The built program started as its own process, as a player or a script starts it.</summary>
public sealed class ChildProcessTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gameshell-process-").FullName;

    [Fact]
    public void AHeadlessRunOfSomeFramesExitsWithZero()
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "20", "--data-dir", _data);
        // Assert.True with a message, rather than Assert.Equal, puts the child's whole output into
        // the failure report.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("[INFO] GameShell.Desktop: stopped after 20 frames", run.Output, StringComparison.Ordinal);
        Assert.Contains("[INFO] setting ScriptKey = (not set)", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(DesktopSignal.SIGTERM)]
    [InlineData(DesktopSignal.SIGINT)]
    public void ASignalStopsARunningProgramCleanly(int signal)
    {
        // Runs without an end of its own until the signal comes.
        var run = DesktopSignal.RunUntil(TimeSpan.FromSeconds(120), "GameShell.Desktop: loading the launch scene", signal, "--headless", "--data-dir", _data);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("GameShell.Desktop: stopped after", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayTheWindowedProgramExitsWithOneAndSaysWhy()
    {
        // The listed variables are kept from the child, so neither an X11 nor a Wayland display
        // can be found. Without --headless the program has to try for a window.
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(120), ["DISPLAY", "WAYLAND_DISPLAY"], "--frames", "2", "--data-dir", _data);
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("no display to open a window on", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecretScriptKeyFromTheEnvironmentNeverReachesTheOutputOrTheLog()
    {
        const string key = "Qx7-secret-9";
        var run = DesktopProcess.RunWith(TimeSpan.FromSeconds(120), new() { ["GAMESHELL_ScriptKey"] = key }, "--headless", "--frames", "2", "--data-dir", _data);
        Assert.Equal(0, run.ExitCode);
        // This proves that the key was read at all. Without it the two checks below would also
        // pass if the variable had been ignored.
        Assert.Contains("ScriptKey = (set)", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(key, run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(key, File.ReadAllText(Path.Combine(_data, "GameShell.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void AStartIgnoresADamagedJitProfileAndLeavesItsOwnForTheNext()
    {
        string profile = Path.Combine(_data, DesktopApp.JitProfileFileName);
        File.WriteAllText(profile, "not a profile");
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "20", "--data-dir", _data);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        byte[] recorded = File.ReadAllBytes(profile);
        // The length check has to come before the slice below, which throws on an array shorter
        // than 13 bytes.
        Assert.True(recorded.Length > 1000, $"a profile of {recorded.Length} bytes");
        // "not a profile" is 13 bytes in UTF-8, so the same number of leading bytes is compared to
        // show that the damaged text was replaced.
        Assert.NotEqual("not a profile"u8.ToArray(), recorded[..13]);
    }

    [Fact]
    public void ASecondProgramOnTheSameDataFolderSaysItIsInUseAndExitsAndSigtermStopsTheFirst()
    {
        // The second program runs inside the callback, while the first still holds the data
        // folder. SIGTERM goes to the first only after the callback returns.
        var first = DesktopSignal.RunUntil(TimeSpan.FromSeconds(120), "GameShell.Desktop: starting", DesktopSignal.SIGTERM, running =>
        {
            var second = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "20", "--data-dir", _data);
            Assert.True(second.ExitCode == 1, $"exit code {second.ExitCode}:\n{second.Output}");
            Assert.Contains("is in use by another running GameShell", second.Output, StringComparison.Ordinal);
            // The refused second start must leave the first one running.
            Assert.False(running.HasExited);
        }, "--headless", "--data-dir", _data);
        // SIGTERM stopped the first one cleanly.
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("GameShell.Desktop: stopped after", first.Output, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
