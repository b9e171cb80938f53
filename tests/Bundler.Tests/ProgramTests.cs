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
        Assert.Equal(0, Run("build", "--help"));
        foreach (string part in new[] { "build", "<contentDir>", "--out", "--version", "--platform", "--if-stale", "Exit codes" })
            Assert.Contains(part, _out.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "pack", "c" }, "'pack'")]
    [InlineData(new[] { "build", "CONTENT", "--version", "1" }, "'--out' is required")]
    [InlineData(new[] { "build", "CONTENT", "--out", "o" }, "'--version' is required")]
    [InlineData(new[] { "build", "CONTENT", "--out", "o", "--version", "x" }, "'x' for option '--version'")]
    [InlineData(new[] { "build", "CONTENT", "--out", "o", "--version", "-1" }, "--version")]
    [InlineData(new[] { "build", "CONTENT", "--out" }, "'--out'")]
    [InlineData(new[] { "build", "CONTENT", "--fast" }, "'--fast'")]
    [InlineData(new[] { "build", "CONTENT", "--out", "o", "--version", "1", "--platform", "xbox" }, "'xbox'")]
    [InlineData(new[] { "build", "/nonexistent/gameshell-content", "--out", "o", "--version", "1" }, "/nonexistent/gameshell-content")]
    [InlineData(new[] { "build", "--out", "o", "--version", "1" }, "contentDir")]
    public void BadCommandLineExitsWithTwoAndSaysWhy(string[] args, string message)
    {
        Assert.Equal(2, Run(args.Select(a => a == "CONTENT" ? _content.Content : a).ToArray()));
        Assert.StartsWith("error: ", _err.ToString(), StringComparison.Ordinal);
        Assert.Contains(message, _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderWithVersionsIsNotBuiltAsALaterVersionWithoutComposingIt()
    {
        _content.Write("Versions/2/AssetsPackage/UI/title.txt", "version 2");

        Assert.Equal(2, Run("build", _content.Content, "--out", _content.Output(), "--version", "2", "-q"));
        Assert.Contains("compose it first", _err.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(_content.Output()) && Directory.EnumerateFileSystemEntries(_content.Output()).Any());
        // Its version 1 is what the folder holds without composing.
        Assert.Equal(0, Run("build", _content.Content, "--out", _content.Output(), "--version", "1", "-q"));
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
}
