/*
 * Starts two copies of the built desktop program as child processes and waits until each has
 * printed the other's chat line. The test first puts the shipped content into the program's
 * folder, as the programs read it from there, then starts the players and polls what they printed.
 * That output is all it sees of them, so the checks depend on the exact log texts. On dispose both
 * processes end before the site deletes the folder that holds their data.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using GameShell.Bundler;

namespace GameShell.EndToEnd.Tests;

/// <summary>Two copies of the built program, headless, each with its own data folder, in one lobby of a real server.</summary>
[Collection(ProgramFolderCollection.Name)]
public sealed class TwoPlayerChatTests
{
    /// <summary>One running program and what it printed so far.</summary>
    private sealed class Player : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Also serves as the lock: the two stream handlers append from other threads while the
        /// test reads.
        /// </summary>
        private readonly StringBuilder _output = new();

        public Player(string name, string dataDir, string serverUrl)
        {
            Directory.CreateDirectory(dataDir);
            // A returning player: the name the lobby signed in with last time is in the persistent settings.
            File.WriteAllText(Path.Combine(dataDir, "settings.json"), JsonSerializer.Serialize(new { strings = new Dictionary<string, string> { ["playerName"] = name } }));
            // Prefers the host named by DOTNET_HOST_PATH, so the child runs on the same one as the
            // tests; unset or empty, it takes dotnet from the search path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                // No frame count is passed, so the test relies on Dispose to end the process.
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "GameShell.Desktop.dll"), "--headless", "--data-dir", dataDir, "--ContentServerUrl=" + serverUrl },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            _process = new Process { StartInfo = start };
            // Both streams are read all the time, because a child blocks once a redirected pipe is
            // full.
            _process.OutputDataReceived += (_, e) => Append(e.Data);
            _process.ErrorDataReceived += (_, e) => Append(e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Output
        {
            get { lock (_output) return _output.ToString(); }
        }

        public bool Printed(string text) => Output.Contains(text, StringComparison.Ordinal);

        private void Append(string? line)
        {
            // A null line marks the end of a stream and is not output.
            if (line is null) return;
            lock (_output) _output.AppendLine(line);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            // Kill does not wait, so this does; the data folder can be deleted only after the
            // process has let go of its files.
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    [Fact]
    public async Task EachPlayerSeesTheOthersLineThroughTheServer()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        // The programs ship the sample game (other tests leave other content in the program's folder).
        string shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        if (Directory.Exists(shipped)) Directory.Delete(shipped, recursive: true);
        // Version 1 is also what the site serves, so the players have no update to install.
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = SampleGameSite.RepositoryContent, OutputDirectory = Path.Combine(shipped, "AssetBundles"), ResourceVersion = 1 });
        using var ann = new Player("Ann", Path.Combine(site.Root, "ann"), site.Server.BaseUrl);
        using var bob = new Player("Bob", Path.Combine(site.Root, "bob"), site.Server.BaseUrl);

        var deadline = DateTime.UtcNow.AddSeconds(120);
        // Both directions are needed: one player may have heard the other while its own line is
        // still under way.
        while (!(ann.Printed("[game] chat Bob: Hello!") && bob.Printed("[game] chat Ann: Hello!")))
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"the players did not hear each other.\n--- Ann ---\n{ann.Output}\n--- Bob ---\n{bob.Output}");
            await Task.Delay(50);
        }

        // The name in the address shows that the player took it from the settings file written
        // before the start.
        Assert.True(ann.Printed("wss Connecting..." + site.Server.WebSocketUrl + "?name=Ann"), ann.Output);
        Assert.DoesNotContain("[ERROR]", ann.Output + bob.Output, StringComparison.Ordinal);
    }
}
