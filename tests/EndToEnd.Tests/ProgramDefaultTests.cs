/*
 * Runs the built desktop program headless as a separate process, twice over the same content and
 * data folders. The first start sees revision 1 and the second revision 2, so the second has an
 * update to install. Run returns the exit code and combined output, from which the test judges the
 * boot, along with the bundles left in the data folder.
 */
using System.Diagnostics;

namespace GameShell.EndToEnd.Tests;

/// <summary>The built program, started as a player starts it, with no content server configured.</summary>
[Collection(ProgramFolderCollection.Name)]
public sealed class ProgramDefaultTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gameshell-program-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { /* the system cleans its temp folder */ }
    }

    private (int ExitCode, string Log) Run(string content, string data)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "GameShell.Desktop.dll"), "--headless", "--frames", "300000", "--content", content, "--data-dir", data },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs; a full pipe would otherwise block the
        // program and it would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // After 120 seconds the whole process tree is killed, and the second wait lets the exit
        // code be read in either case.
        if (!process.WaitForExit(TimeSpan.FromSeconds(120))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }

    [Fact]
    public void WithoutAContentServerTheProgramServesItsContentItselfAndInstallsWhatChanged()
    {
        string content = Path.Combine(_root, "content"), data = Path.Combine(_root, "data");
        // The program ships what its first start builds from the content folder.
        string shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        // A shipped folder left by an earlier run would keep the first start from building it out
        // of revision 1.
        if (Directory.Exists(shipped)) Directory.Delete(shipped, recursive: true);
        SampleContent.Write(content, 1);
        var first = Run(content, data);
        Assert.True(first.ExitCode == 0, first.Log);
        SampleContent.Write(content, 2);
        var second = Run(content, data);
        Assert.True(second.ExitCode == 0, second.Log);

        Assert.Contains("EmbeddedContentServer: serving", second.Log, StringComparison.Ordinal);
        // The boot ran through to the scripts of the version it just installed.
        Assert.Contains("main.start: revision 2", second.Log, StringComparison.Ordinal);
        Assert.Equal(["lua.assetbundle", "ui.assetbundle"], Directory.GetFiles(Path.Combine(data, "AssetBundles")).Select(Path.GetFileName).Order());
        Assert.Contains("resVer:2 - 1", second.Log, StringComparison.Ordinal);
    }
}
