/*
 * Runs the bundler's command line in process through Program.Run and checks the exit code, the
 * printed text and the files left behind. Exit code 0 means done or up to date, 2 an unusable
 * command line or key, and 1 a command that was understood but failed. The test framework builds a
 * new instance for each test, so the content folder and both writers start fresh, but inside one
 * test they are shared by every run and their text accumulates.
 */
namespace GameShell.Bundler.Tests;

public class ProgramTests : IDisposable
{
    private readonly ContentFixture _content = new();
    /// <summary>
    /// Never cleared between runs of one test, so a check after a second run must match the end of
    /// the text or a phrase that only the later run can print.
    /// </summary>
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Passes no environment lookup of its own. Tests that depend on the signing key variable call
    /// Program.Run directly with a fourth argument instead.
    /// </summary>
    private int Run(params string[] args) => Program.Run(args, _out, _err);

    [Fact]
    public void HelpPrintsUsage()
    {
        Assert.Equal(0, Run("build", "--help"));
        foreach (string part in new[] { "build", "<contentDir>", "--out", "--version", "--platform", "--if-stale", "--sign-key", "GAMESHELL_SIGNING_KEY", "Exit codes" })
            Assert.Contains(part, _out.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one thing and expects the error to name it, so an option must keep its
    /// spelling in the message. The fragments are deliberately partial, which leaves the rest of
    /// the wording free to change.
    /// </summary>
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
    [InlineData(new[] { "keygen" }, "keyFile")]
    [InlineData(new[] { "build", "CONTENT", "--out", "o", "--version", "1", "--sign-key", "/nonexistent/gameshell.key" }, "--sign-key")]
    public void BadCommandLineExitsWithTwoAndSaysWhy(string[] args, string message)
    {
        // Attribute arguments must be constants, while the fixture's folder is known only at run
        // time, so the word CONTENT is swapped for the real path here. Without the swap those rows
        // would name a folder that is not the fixture's.
        Assert.Equal(2, Run(args.Select(a => a == "CONTENT" ? _content.Content : a).ToArray()));
        Assert.StartsWith("error: ", _err.ToString(), StringComparison.Ordinal);
        Assert.Contains(message, _err.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderWithVersionsIsNotBuiltAsALaterVersionWithoutComposingIt()
    {
        // An overlay for version 2 is what makes a plain build as version 2 ambiguous: the folder
        // alone holds only the base files.
        _content.Write("Versions/2/AssetsPackage/UI/title.txt", "version 2");

        Assert.Equal(2, Run("build", _content.Content, "--out", _content.Output(), "--version", "2", "-q"));
        Assert.Contains("compose it first", _err.ToString(), StringComparison.Ordinal);
        // The refusal has to come before any output is written. A missing output folder and an
        // empty one both pass.
        Assert.False(Directory.Exists(_content.Output()) && Directory.EnumerateFileSystemEntries(_content.Output()).Any());
        // Its version 1 is what the folder holds without composing.
        Assert.Equal(0, Run("build", _content.Content, "--out", _content.Output(), "--version", "1", "-q"));
    }

    [Fact]
    public void BuildPrintsProgressAndSecondRunWithIfStaleSkips()
    {
        // The options are spelled differently in the two runs, --version=4 and --out here, -v 4
        // and -o below, so the second run is stale-free only if both spellings give the same
        // settings.
        Assert.Equal(0, Run("build", _content.Content, "--out", _content.Output(), "--version=4", "--platform", "android"));
        Assert.Contains("packed lua.assetbundle (2 assets", _out.ToString());
        Assert.Contains("resVerNew_android", File.ReadAllText(Path.Combine(_content.Output(), "gate.json")));

        Assert.Equal(0, Run("build", _content.Content, "-o", _content.Output(), "-v", "4", "-p", "android", "--if-stale", "-q"));
        // Checks the end because the first run's progress is still in the writer. The line is
        // printed even under -q.
        Assert.EndsWith($"up to date: {_content.Output()}{Environment.NewLine}", _out.ToString());
    }

    [Fact]
    public void FailedBuildExitsWithOneAndNamesTheFile()
    {
        _content.Write("AssetsPackage/UI/bad.png", "no");

        // Valid arguments with bad content give 1, not 2, so a calling script can tell the two
        // apart.
        Assert.Equal(1, Run("build", _content.Content, "--out", _content.Output(), "--version", "1", "-q"));
        // Compared whole: under -q one bad file gives exactly one line, with the path relative to
        // the content folder and forward slashes.
        Assert.Equal($"error: AssetsPackage/UI/bad.png: not a PNG file{Environment.NewLine}", _err.ToString());
    }

    [Fact]
    public void KeygenWritesAPrivateKeyThatBuildsSignWithAndNeverOverwritesIt()
    {
        string keyFile = _content.Output("key.private");
        Assert.Equal(0, Run("keygen", keyFile));
        // The public key is only available from the printed line. Single fails if that line is
        // absent or printed twice, and Trim drops the carriage return that splitting on a newline
        // leaves on Windows.
        string publicKey = _out.ToString().Split('\n').Single(l => l.StartsWith("public key: ", StringComparison.Ordinal))["public key: ".Length..].Trim();
        Assert.DoesNotContain(File.ReadAllText(keyFile).Trim(), _out.ToString());
        // Only the owner may read or write the key file. Unix file modes cannot be read on
        // Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // The exit code alone would not prove that the file survived. The build below signs with
        // this same file and is verified against the public key of the first run, which would fail
        // had the key been replaced.
        Assert.Equal(1, Run("keygen", keyFile));

        Assert.Equal(0, Run("build", _content.Content, "--out", _content.Output("signed"), "--version", "4", "--sign-key", keyFile, "-q"));
        // Verify returns the version that was signed, so 4 here is the build's --version. The role
        // must match the file: ListRole for ab_hash.txt, GateRole for gate.json.
        Assert.Equal(4, GameShell.Engine.Bundles.ContentSignature.Verify([publicKey], GameShell.Engine.Bundles.ContentSignature.ListRole,
            File.ReadAllBytes(Path.Combine(_content.Output("signed"), "ab_hash.txt")), File.ReadAllText(Path.Combine(_content.Output("signed"), "ab_hash.txt.sig"))));
        File.WriteAllText(_content.Output("bad.private"), "not a key");
        Assert.Equal(2, Run("build", _content.Content, "--out", _content.Output("x"), "--version", "4", "--sign-key", _content.Output("bad.private")));
        Assert.Contains("does not hold an Ed25519 private key", _err.ToString());
        // The file's text must stay out of the message, since a mistyped path could point at some
        // other secret.
        Assert.DoesNotContain("not a key", _err.ToString());
    }

    [Fact]
    public void WithoutSignKeyTheKeyComesFromTheEnvironmentVariable()
    {
        string key = GameShell.Engine.Bundles.ContentSignature.CreatePrivateKey();
        string signed = _content.Output("env-signed");
        // The lookup answers for one variable name only, so the test neither reads nor changes the
        // real environment of the process.
        Assert.Equal(0, Program.Run(["build", _content.Content, "--out", signed, "--version", "3", "-q"], _out, _err,
            name => name == Program.SigningKeyVariable ? key : null));
        Assert.Equal(3, GameShell.Engine.Bundles.ContentSignature.Verify([GameShell.Engine.Bundles.ContentSignature.PublicKeyOf(key)],
            GameShell.Engine.Bundles.ContentSignature.GateRole, File.ReadAllBytes(Path.Combine(signed, "gate.json")), File.ReadAllText(Path.Combine(signed, "gate.json.sig"))));

        // No key from either source is not an error: the build succeeds and leaves no signature
        // file beside the list.
        Assert.Equal(0, Program.Run(["build", _content.Content, "--out", _content.Output("unsigned"), "--version", "3", "-q"], _out, _err, _ => null));
        Assert.False(File.Exists(Path.Combine(_content.Output("unsigned"), "ab_hash.txt.sig")));

        Assert.Equal(2, Program.Run(["build", _content.Content, "--out", _content.Output("bad"), "--version", "3"], _out, _err,
            name => name == Program.SigningKeyVariable ? "secret-but-wrong" : null));
        // The error names the variable rather than --sign-key, pointing at the place the bad key
        // came from.
        Assert.Contains($"error: {Program.SigningKeyVariable} does not hold an Ed25519 private key", _err.ToString());
        Assert.DoesNotContain("secret-but-wrong", _err.ToString());
    }
}
