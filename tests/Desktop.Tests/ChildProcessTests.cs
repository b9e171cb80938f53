namespace GameShell.Desktop.Tests;

/// <summary>The built program started as its own process, as a player or a script starts it.</summary>
public sealed class ChildProcessTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("gameshell-process-").FullName;

    [Fact]
    public void AHeadlessRunOfSomeFramesExitsWithZero()
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "20", "--data-dir", _data);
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
        Assert.True(recorded.Length > 1000, $"a profile of {recorded.Length} bytes");
        Assert.NotEqual("not a profile"u8.ToArray(), recorded[..13]);
    }

    [Fact]
    public void ASecondProgramOnTheSameDataFolderSaysItIsInUseAndExitsAndSigtermStopsTheFirst()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "GameShell.Desktop.dll"), "--headless", "--data-dir", _data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var first = System.Diagnostics.Process.Start(start)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var started = new ManualResetEventSlim();
        first.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            output.Enqueue(e.Data);
            if (e.Data.Contains("GameShell.Desktop: starting", StringComparison.Ordinal)) started.Set();
        };
        first.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(120)), string.Join("\n", output));
            var second = DesktopProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "20", "--data-dir", _data);
            Assert.True(second.ExitCode == 1, $"exit code {second.ExitCode}:\n{second.Output}");
            Assert.Contains("is in use by another running GameShell", second.Output, StringComparison.Ordinal);
            Assert.False(first.HasExited);

            System.Diagnostics.Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(60)), "SIGTERM did not stop the program");
            first.WaitForExit();
            Assert.Equal(0, first.ExitCode);
            Assert.Contains(output, l => l.Contains("GameShell.Desktop: stopped after", StringComparison.Ordinal));
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
