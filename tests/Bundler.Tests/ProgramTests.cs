namespace GameShell.Bundler.Tests;

public class ProgramTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _content.Dispose();

    private int Run(params string[] args) => Program.Run(args, _out, _err);

    [Fact]
    public void HelpPrintsUsage()
    {
        Assert.Equal(0, Run("--help"));
        Assert.StartsWith("Usage: GameShell.Bundler build <contentDir> --out <dir> --version <n>", _out.ToString());
    }

    [Theory]
    [InlineData(new[] { "pack", "c" }, "unknown command \"pack\"")]
    [InlineData(new[] { "build", "c", "--version", "1" }, "--out is missing")]
    [InlineData(new[] { "build", "c", "--out", "o" }, "--version is missing")]
    [InlineData(new[] { "build", "c", "--out", "o", "--version", "x" }, "--version \"x\" is not a whole number")]
    [InlineData(new[] { "build", "c", "--out", "o", "--version", "-1" }, "--version \"-1\" is not a whole number")]
    [InlineData(new[] { "build", "c", "--out" }, "--out needs a value")]
    [InlineData(new[] { "build", "c", "--fast" }, "unknown option --fast")]
    [InlineData(new[] { "build", "--out", "o", "--version", "1" }, "the content folder is missing")]
    public void BadCommandLineExitsWithTwoAndSaysWhy(string[] args, string message)
    {
        Assert.Equal(2, Run(args));
        Assert.StartsWith($"error: {message}", _err.ToString());
    }

    [Fact]
    public void BuildPrintsProgressAndSecondRunWithIfStaleSkips()
    {
        Assert.Equal(0, Run("build", _content.Content, "--out", _content.Output(), "--version=4", "--platform", "android"));
        Assert.Contains("packed lua.assetbundle (2 assets", _out.ToString());
        Assert.Contains("resVerNew_android", File.ReadAllText(Path.Combine(_content.Output(), "gate.json")));

        Assert.Equal(0, Run("build", _content.Content, "-o", _content.Output(), "-v", "4", "-p", "android", "--if-stale", "-q"));
        Assert.EndsWith($"up to date: {_content.Output()}{Environment.NewLine}", _out.ToString());
    }

    [Fact]
    public void FailedBuildExitsWithOneAndNamesTheFile()
    {
        _content.Write("AssetsPackage/UI/bad.png", "no");

        Assert.Equal(1, Run("build", _content.Content, "--out", _content.Output(), "--version", "1", "-q"));
        Assert.Equal($"error: AssetsPackage/UI/bad.png: not a PNG file{Environment.NewLine}", _err.ToString());
    }

    [Fact]
    public void KeygenWritesAPrivateKeyThatBuildsSignWithAndNeverOverwritesIt()
    {
        string keyFile = _content.Output("key.private");
        Assert.Equal(0, Run("keygen", keyFile));
        string publicKey = _out.ToString().Split('\n').Single(l => l.StartsWith("public key: ", StringComparison.Ordinal))["public key: ".Length..].Trim();
        Assert.DoesNotContain(File.ReadAllText(keyFile).Trim(), _out.ToString());
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        Assert.Equal(1, Run("keygen", keyFile));

        Assert.Equal(0, Run("build", _content.Content, "--out", _content.Output("signed"), "--version", "4", "--sign-key", keyFile, "-q"));
        Assert.Equal(4, GameShell.Engine.Bundles.ContentSignature.Verify([publicKey], GameShell.Engine.Bundles.ContentSignature.ListRole,
            File.ReadAllBytes(Path.Combine(_content.Output("signed"), "ab_hash.txt")), File.ReadAllText(Path.Combine(_content.Output("signed"), "ab_hash.txt.sig"))));
        File.WriteAllText(_content.Output("bad.private"), "not a key");
        Assert.Equal(2, Run("build", _content.Content, "--out", _content.Output("x"), "--version", "4", "--sign-key", _content.Output("bad.private")));
        Assert.Contains("does not hold an Ed25519 private key", _err.ToString());
        Assert.DoesNotContain("not a key", _err.ToString());
    }
}
