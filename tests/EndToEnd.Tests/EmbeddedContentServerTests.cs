/*
 * Checks how EmbeddedContentServer turns a content folder into two builds, one under the streaming
 * folder and one under the data folder, and how its Run method wraps the program. The build tests
 * call PrepareBuilds directly and inspect the served folder it returns. The others go through Run,
 * whose callback takes the program's place and asserts from inside while the configuration is in
 * force. The constructor writes content revision 1 before a test starts, and the paths all hang
 * off one temporary root that Dispose deletes.
 */
using System.Text.Json.Nodes;
using GameShell.ContentServer;
using GameShell.Desktop;
using GameShell.Engine.Platform;

namespace GameShell.EndToEnd.Tests;

public sealed class EmbeddedContentServerTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so the GUID gives every test its own root and no
    /// build left by one can be taken for another's.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gameshell-embedded", Guid.NewGuid().ToString("N"));

    private string Content => Path.Combine(_root, "content");
    private string Data => Path.Combine(_root, "data");
    private string Streaming => Path.Combine(_root, "streaming");

    public EmbeddedContentServerTests() => SampleContent.Write(Content, 1);

    public void Dispose()
    {
        // A folder that is already gone also ends up in the catch, because
        // DirectoryNotFoundException is an IOException; an UnauthorizedAccessException would still
        // surface.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { /* the system cleans its temp folder */ }
    }

    /// <summary>
    /// Reads the file anew on each call, so the answer is the version of the build now on disk. A
    /// missing node throws instead of passing as version 0.
    /// </summary>
    private int ServedVersion(string served) =>
        (int)JsonNode.Parse(File.ReadAllText(Path.Combine(served, "gate.json")))!["info"]!["resVerNew_edit"]!;

    [Fact]
    public void WithAScriptKeyBothBuildsCarryTheirLuaEncryptedAndAnotherKeyRebuildsTheServedOne()
    {
        var paths = new AppPaths(Data, Streaming);
        string served = EmbeddedContentServer.PrepareBuilds(Content, paths, scriptKey: "embedded-k-1");
        foreach (string folder in new[] { served, Path.Combine(Streaming, "AssetBundles") })
        {
            var bundle = GameShell.Engine.Bundles.Bundle.Open(File.ReadAllBytes(Path.Combine(folder, "lua.assetbundle")), "lua.assetbundle");
            // An entry of type Data is how the test recognises encrypted Lua. Assert.Single also
            // fails if the bundle holds more than one entry.
            Assert.Equal(GameShell.Engine.Bundles.BundleAssetType.Data, Assert.Single(bundle.Entries).Type);
        }
        var first = File.ReadAllBytes(Path.Combine(served, "lua.assetbundle"));
        // Content and folders are unchanged and only the key differs, so different bytes at the
        // same path can come only from a rebuild.
        EmbeddedContentServer.PrepareBuilds(Content, paths, scriptKey: "embedded-k-2");
        Assert.NotEqual(first, File.ReadAllBytes(Path.Combine(served, "lua.assetbundle")));
    }

    [Fact]
    public void TheServedBuildStaysAtTheShippedVersionUntilTheContentChangesThenCountsUp()
    {
        var paths = new AppPaths(Data, Streaming);
        string served = EmbeddedContentServer.PrepareBuilds(Content, paths);
        Assert.True(File.Exists(Path.Combine(Streaming, "AssetBundles", "ab_hash.txt")));
        Assert.Equal(1, ServedVersion(served));
        Assert.StartsWith(Path.Combine(Data, EmbeddedContentServer.ServedBuildFolder), served, StringComparison.Ordinal);

        // An equal path alone would also fit a rebuild in place; the unchanged write time shows
        // that the second call kept the build.
        DateTime built = File.GetLastWriteTimeUtc(Path.Combine(served, "gate.json"));
        Assert.Equal(served, EmbeddedContentServer.PrepareBuilds(Content, paths));
        Assert.Equal(built, File.GetLastWriteTimeUtc(Path.Combine(served, "gate.json")));

        // Each content change raises the served version by one, 1 to 2 to 3, although the paths
        // stay the same.
        SampleContent.Write(Content, 2);
        Assert.Equal(2, ServedVersion(EmbeddedContentServer.PrepareBuilds(Content, paths)));
        SampleContent.Write(Content, 3);
        Assert.Equal(3, ServedVersion(EmbeddedContentServer.PrepareBuilds(Content, paths)));
        // The shipped copy is built once, when the streaming folder has none.
        Assert.Contains("revision 1", ShippedScript());
    }

    /// <summary>
    /// Works for a build made without a script key, as in the test that calls it, where the script
    /// loads as a plain TextAsset.
    /// </summary>
    private string ShippedScript()
    {
        var bundle = GameShell.Engine.Bundles.Bundle.Open(File.ReadAllBytes(Path.Combine(Streaming, "AssetBundles", "lua.assetbundle")), "lua.assetbundle");
        return bundle.LoadAsset<GameShell.Engine.Assets.TextAsset>("Assets/AssetsPackage/Lua/main.lua.bytes")!.Text;
    }

    [Fact]
    public async Task WithoutAContentServerSettingTheProgramRunsAgainstTheEmbeddedServer()
    {
        string? gate = null;
        string? baseUrl = null;
        // Run takes out the content option together with its value, passes the remaining arguments
        // on in order, and returns the callback's result, here 7, as its own.
        int code = EmbeddedContentServer.Run(["--headless", EmbeddedContentServer.ContentOption, Content, "--data-dir", Data], rest =>
        {
            Assert.Equal(["--headless", "--data-dir", Data], rest);
            // Without this wait the request below could go out before the server listens.
            EmbeddedContentServer.WaitUntilServing();
            baseUrl = ShellConfig.ContentBaseUrl;
            using var http = new HttpClient();
            gate = http.GetStringAsync(ShellConfig.GateUrl).GetAwaiter().GetResult();
            return 7;
        }, Streaming);
        Assert.Equal(7, code);
        Assert.StartsWith("http://127.0.0.1:", baseUrl, StringComparison.Ordinal);
        Assert.Contains("resVerNew_edit", gate);
        // The same address must refuse a connection once Run has returned, which shows that the
        // server lives only as long as the callback.
        using var after = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => after.GetStringAsync(baseUrl + ContentServerHost.GatePath));
    }

    [Fact]
    public void AConfiguredContentServerIsUsedAsItIsAndNothingIsBuilt()
    {
        int code = EmbeddedContentServer.Run(["--ContentServerUrl=http://cdn.example:8080", "--data-dir", Data], rest =>
        {
            Assert.Equal("http://cdn.example:8080", ShellConfig.ContentBaseUrl);
            Assert.Equal("http://cdn.example:8080" + ContentServerHost.GatePath, ShellConfig.GateUrl);
            return 0;
        }, Streaming);
        Assert.Equal(0, code);
        Assert.False(Directory.Exists(Path.Combine(Streaming, "AssetBundles")));
    }

    [Fact]
    public void WritingTheScriptDefinitionsBuildsAndServesNothing()
    {
        string file = Path.Combine(_root, "host.d.lua");
        // A content folder is passed as well, so the missing build folders show that the
        // definitions option takes precedence over it.
        int code = EmbeddedContentServer.Run(["--lua-definitions", file, EmbeddedContentServer.ContentOption, Content, "--data-dir", Data], rest =>
        {
            Assert.Equal("", ShellConfig.ContentBaseUrl);
            return 0;
        }, Streaming);
        Assert.Equal(0, code);
        Assert.False(Directory.Exists(Path.Combine(Streaming, "AssetBundles")));
        Assert.False(Directory.Exists(Path.Combine(Data, EmbeddedContentServer.ServedBuildFolder)));
    }
}
