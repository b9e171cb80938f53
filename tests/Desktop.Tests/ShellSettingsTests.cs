/*
 * Checks how ShellSettings.Load merges its sources and what it refuses. Values come from built-in
 * defaults, the JSON file, environment variables with a given prefix and command-line arguments,
 * each source overriding those before it. The helpers File and Environment prepare two of these
 * sources, and Dispose removes the variables and the folder again. The tests also cover Describe,
 * which lists the settings without giving away the script key.
 */
namespace GameShell.Desktop.Tests;

public sealed class ShellSettingsTests : IDisposable
{
    // A prefix of this test's own, so the process environment of other tests stays out of it.
    private readonly string _prefix = "GSTEST_" + Guid.NewGuid().ToString("N") + "_";
    private readonly string _folder = Directory.CreateTempSubdirectory("gameshell-settings-").FullName;
    /// <summary>
    /// Full names of the variables set so far; Dispose needs them to clear the process environment.
    /// </summary>
    private readonly List<string> _variables = [];

    /// <summary>
    /// Writes the settings file and returns its path. The name is always the same, so a second call
    /// in one test overwrites the first file. Inside this class File means this method, hence
    /// System.IO.File written in full.
    /// </summary>
    private string File(string json)
    {
        string path = Path.Combine(_folder, ShellSettings.FileName);
        System.IO.File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Sets a variable under this instance's prefix and notes it for Dispose. Inside this class the
    /// name hides System.Environment, which is therefore written in full.
    /// </summary>
    private void Environment(string key, string value)
    {
        System.Environment.SetEnvironmentVariable(_prefix + key, value);
        _variables.Add(_prefix + key);
    }

    [Fact]
    public void TheShippedFileGivesTheDefaults()
    {
        // Reads the settings file that lies beside the test program, so a changed default in the
        // shipped file shows up here.
        var s = ShellSettings.Load(Path.Combine(AppContext.BaseDirectory, ShellSettings.FileName), [], _prefix);
        Assert.Equal("", s.ContentServerUrl);
        Assert.Equal("GameShell/RimLight", s.RimLightShader);
        Assert.Equal("Content/launch.scene.json", s.LaunchScene);
        Assert.Equal((1280, 720, 60, true), (s.Window.Width, s.Window.Height, s.Window.TargetFps, s.Window.VSync));
        Assert.Empty(s.FontPaths);
        Assert.Equal(256, s.MaxBundleMegabytes);
        Assert.Equal(8, ShellSettings.Load(Path.Combine(_folder, "none.json"), ["--MaxBundleMegabytes=8"], _prefix).MaxBundleMegabytes);
        // The scene path is relative to the program's folder, and the file has to be there.
        Assert.True(System.IO.File.Exists(Path.Combine(AppContext.BaseDirectory, s.LaunchScene)));
    }

    [Fact]
    public void TheEnvironmentOverridesTheFileAndTheCommandLineOverridesBoth()
    {
        string file = File("""
            { "WebSocketUrl": "ws://file:1/ws", "DownloadUrl": "http://file:1/dl", "VersionGateUrl": "http://file:1/gate",
              "Window": { "Width": 1000, "Height": 600 } }
            """);
        Environment("DownloadUrl", "http://env:2/dl");
        Environment("VersionGateUrl", "http://env:2/gate");
        // A double underscore stands for the colon of a nested key, so this sets Window:Height.
        Environment("Window__Height", "500");
        // Each key stops at a different source. WebSocketUrl and Window:Width (1000) are only in
        // the file, and DownloadUrl is replaced by the environment. VersionGateUrl is in all three
        // and comes from the command line, as does the height, which goes from 600 over 500 to
        // 400.
        var s = ShellSettings.Load(file, ["--VersionGateUrl=http://cli:3/gate", "--Window:Height=400"], _prefix);
        Assert.Equal("ws://file:1/ws", s.WebSocketUrl);
        Assert.Equal("http://env:2/dl", s.DownloadUrl);
        Assert.Equal("http://cli:3/gate", s.VersionGateUrl);
        Assert.Equal(1000, s.Window.Width);
        Assert.Equal(400, s.Window.Height);
    }

    [Fact]
    public void AMissingFileLeavesTheBuiltInDefaults()
    {
        var s = ShellSettings.Load(Path.Combine(_folder, "none.json"), [], _prefix);
        Assert.Equal(1280, s.Window.Width);
        Assert.Equal("", s.ScriptKey);
    }

    /// <summary>
    /// A JSON list, one text with semicolons and indexed arguments must all give the same two
    /// paths. The space after the semicolon is dropped, and "#1" stays part of the path.
    /// </summary>
    [Theory]
    [InlineData("""{ "FontPaths": ["/a.ttf", "/b.ttc#1"] }""", new string[0])]
    [InlineData("""{ "FontPaths": "/a.ttf; /b.ttc#1" }""", new string[0])]
    [InlineData("{}", new[] { "--FontPaths:0=/a.ttf", "--FontPaths:1=/b.ttc#1" })]
    public void FontPathsComeAsAListOrAsOneSemicolonSeparatedText(string json, string[] args)
    {
        var s = ShellSettings.Load(File(json), args, _prefix);
        Assert.Equal(["/a.ttf", "/b.ttc#1"], s.FontPaths);
    }

    [Theory]
    [InlineData("--Window:Width=wide", "setting Window:Width: 'wide'")]
    [InlineData("--Window:Height=0", "setting Window:Height: '0'")]
    [InlineData("--Window:TargetFps=-1", "setting Window:TargetFps")]
    [InlineData("--Window:VSync=sometimes", "setting Window:VSync")]
    [InlineData("--VersionGateUrl=ftp://host/gate", "setting VersionGateUrl")]
    [InlineData("--ContentServerUrl=not a url", "setting ContentServerUrl")]
    [InlineData("--WebSocketUrl=http://host/ws", "setting WebSocketUrl")]
    [InlineData("--MaxBundleMegabytes=0", "setting MaxBundleMegabytes: '0'")]
    public void ABadValueIsRefusedWithTheKeyItBelongsTo(string arg, string message)
    {
        // The file is an empty object, so the refused value can come only from the argument.
        var ex = Assert.Throws<OptionsException>(() => ShellSettings.Load(File("{}"), [arg], _prefix));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMalformedFileIsRefusedWithItsName()
    {
        // The JSON breaks off in the middle, so it fails in parsing, before any value is looked
        // at.
        string file = File("{ \"Window\": ");
        var ex = Assert.Throws<OptionsException>(() => ShellSettings.Load(file, [], _prefix));
        Assert.Contains(ShellSettings.FileName, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three cases are: nothing configured, both URLs derived from ContentServerUrl, and both
    /// set explicitly, which wins over the derived ones. The trailing slash in the second case must
    /// not double in the results.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "VersionGateUrl = (embedded server)", "WebSocketUrl = (embedded server)")]
    [InlineData(new[] { "--ContentServerUrl=http://cdn.example:8080/" }, "VersionGateUrl = http://cdn.example:8080/service_center/gate/velto/version (from ContentServerUrl)", "WebSocketUrl = ws://cdn.example:8080/websocket (from ContentServerUrl)")]
    [InlineData(new[] { "--ContentServerUrl=http://cdn.example", "--VersionGateUrl=http://gate.example/v", "--WebSocketUrl=ws://game.example/ws" }, "VersionGateUrl = http://gate.example/v", "WebSocketUrl = ws://game.example/ws")]
    public void TheSettingsLinesSayWhereEachUrlComesFrom(string[] args, string gateLine, string socketLine)
    {
        var lines = ShellSettings.Load(Path.Combine(_folder, "none.json"), args, _prefix).Describe().ToList();
        // On a list, Contains compares whole lines, so the third case also proves that an explicit
        // URL carries no "(from ContentServerUrl)" note.
        Assert.Contains(gateLine, lines);
        Assert.Contains(socketLine, lines);
    }

    [Fact]
    public void TheScriptKeyIsReadButNeverShown()
    {
        const string key = "k3y-S3cr3t!!";
        Environment("ScriptKey", key);
        var s = ShellSettings.Load(File("{}"), [], _prefix);
        Assert.Equal(key, s.ScriptKey);
        Assert.DoesNotContain(key, s.ToString(), StringComparison.Ordinal);
        Assert.Contains("ScriptKey = (set)", s.Describe());
        // This key is refused. Messages for other settings quote the bad value, but this one must
        // not, since it would reveal the key.
        var bad = Assert.Throws<OptionsException>(() => ShellSettings.Load(File("{}"), ["--ScriptKey=schlüssel-ä"], _prefix));
        Assert.DoesNotContain("schlüssel", bad.Message, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // Setting a variable to null removes it, so nothing is left behind for other tests in the
        // process.
        foreach (var v in _variables) System.Environment.SetEnvironmentVariable(v, null);
        Directory.Delete(_folder, recursive: true);
    }
}
