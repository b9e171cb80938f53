/*
 * Builds the same small content folder with and without a script key and compares the bundles.
 * Encryption must change only how Lua sources are stored: a JSON LuaAsset at the usual path whose
 * data field decrypts with the key. The build tests call ContentBuilder directly, while the last
 * test goes through Program.Run to cover where the key comes from. Outputs sit in named folders of
 * one fixture, so a test can hold several builds side by side.
 */
using System.Text;
using GameShell.Engine.Bundles;
using Security;

namespace GameShell.Bundler.Tests;

public sealed class ScriptEncryptionTests : IDisposable
{
    private const string Key = "bundler-k-01";
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Copies the fixture's options and changes only the script key, so any difference from a plain
    /// build of the same content comes from encryption.
    /// </summary>
    private ContentBuildResult BuildEncrypted(string output = "out", string key = Key) =>
        ContentBuilder.Build(_content.Options(output) with { ScriptKey = key });

    [Fact]
    public void LuaSourcesAreStoredAsEncryptedLuaAssetsAtTheirUsualPathsAndNothingElseChanges()
    {
        BuildEncrypted("enc");
        _content.Build("plain");
        var file = _content.ReadOutput("lua.assetbundle", "enc");
        var bundle = Bundle.Open(file, "lua.assetbundle");
        // Single fails if the path is missing or listed twice, so code that loads the script by
        // its plain path still finds exactly one entry.
        var entry = bundle.Entries.Single(e => e.AssetPath == "Assets/AssetsPackage/Lua/ui/login.lua.bytes");
        Assert.Equal(BundleAssetType.Data, entry.Type);

        // Offset and Length index into the bytes of the whole bundle file, so the entry can be cut
        // out without a loader.
        string json = Encoding.UTF8.GetString(file, entry.Offset, entry.Length);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal("LuaAsset", doc.RootElement.GetProperty("type").GetString());
        var fields = doc.RootElement.GetProperty("fields");
        Assert.True(fields.GetProperty("encode").GetBoolean());
        Assert.Equal("return {}\n", XXTEA.DecryptToString(fields.GetProperty("data").GetBytesFromBase64(), Key));

        // Byte equality against the plain build shows that the key does not leak into bundles
        // without scripts, not even as a changed header.
        Assert.Equal(_content.ReadOutput("ui.assetbundle", "plain"), _content.ReadOutput("ui.assetbundle", "enc"));
        Assert.Equal(_content.ReadOutput("assetsmap_bytes.assetbundle", "plain"), _content.ReadOutput("assetsmap_bytes.assetbundle", "enc"));
    }

    [Fact]
    public void TheEncryptedBuildIsDeterministicAndNoOutputFileHoldsTheKey()
    {
        BuildEncrypted("a");
        BuildEncrypted("b");
        foreach (string file in Directory.GetFiles(_content.Output("a"), "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(_content.Output("a"), file);
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(bytes, _content.ReadOutput(relative, "b"));
            // Latin-1 turns each byte into one character, so the ASCII key would be found anywhere
            // in a binary file, whatever bytes surround it.
            Assert.DoesNotContain(Key, Encoding.Latin1.GetString(bytes), StringComparison.Ordinal);
        }
        // Another key is another build: the stale check sees the difference.
        Assert.False(ContentBuilder.IsUpToDate(_content.Options("a") with { ScriptKey = "bundler-k-02" }));
        Assert.True(ContentBuilder.IsUpToDate(_content.Options("a") with { ScriptKey = Key }));
        // Dropping the key also makes the output stale, otherwise encrypted scripts would stay in
        // place after encryption is turned off.
        Assert.False(ContentBuilder.IsUpToDate(_content.Options("a")));
    }

    [Theory]
    [InlineData("", "the script key is empty")]
    [InlineData("tab\tkey", "the script key must be printable ASCII text")]
    public void AnUnusableKeyFailsTheBuildWithoutShowingIt(string key, string message)
    {
        var ex = Assert.Throws<ContentBuildException>(() => BuildEncrypted(key: key));
        // Compared whole rather than by fragment, which also proves that the rejected key is not
        // quoted in the message.
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void TheCommandLineTakesTheKeyFromAFileOrTheEnvironment()
    {
        string keyFile = Path.Combine(_content.Root, "script.key");
        // The line break mimics a key saved by a text editor. The build must drop it, or
        // decrypting with the bare key below would fail.
        File.WriteAllText(keyFile, Key + "\n");
        var errors = new StringWriter();
        // All calls share one output folder and one error writer: each successful build replaces
        // the bundle of the last, and the messages pile up until the final check.
        int Run(Func<string, string?> environment, params string[] extra) =>
            Program.Run(["build", _content.Content, "--out", _content.Output(), "--version", "1", "-q", .. extra], TextWriter.Null, errors, environment);
        // Gives the candidate back if it decrypts the stored script and an empty string if Decrypt
        // returns null, so a wrong key shows up as a plain mismatch in the assertion.
        string LuaKeyOf(string candidate)
        {
            var file = _content.ReadOutput("lua.assetbundle");
            var entry = Bundle.Open(file, "lua.assetbundle").Entries.Single(e => e.AssetPath.EndsWith("ui/login.lua.bytes", StringComparison.Ordinal));
            using var doc = System.Text.Json.JsonDocument.Parse(file.AsMemory(entry.Offset, entry.Length));
            return XXTEA.Decrypt(doc.RootElement.GetProperty("fields").GetProperty("data").GetBytesFromBase64(), candidate) is null ? "" : candidate;
        }

        Assert.Equal(0, Run(_ => null, "--encrypt-scripts", "--script-key-file", keyFile));
        Assert.Equal(Key, LuaKeyOf(Key));
        Assert.Equal(0, Run(v => v == "GAMESHELL_ScriptKey" ? "from-env-key" : null, "--encrypt-scripts"));
        Assert.Equal("from-env-key", LuaKeyOf("from-env-key"));

        Assert.Equal(2, Run(_ => null, "--encrypt-scripts"));
        Assert.Contains("--encrypt-scripts needs a key", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal(2, Run(_ => null, "--encrypt-scripts", "--script-key-file", keyFile + ".absent"));
        Assert.Contains("--script-key-file: cannot read", errors.ToString(), StringComparison.Ordinal);
        // A key file without the switch is refused rather than ignored, so nobody ships plain
        // scripts believing they are encrypted.
        Assert.Equal(2, Run(_ => null, "--script-key-file", keyFile));
        Assert.Contains("--script-key-file is given without --encrypt-scripts", errors.ToString(), StringComparison.Ordinal);
        // Covers the messages of all three refused runs at once, because the writer was never
        // reset.
        Assert.DoesNotContain(Key, errors.ToString(), StringComparison.Ordinal);
    }
}
