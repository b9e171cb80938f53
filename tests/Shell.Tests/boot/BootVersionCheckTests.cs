using GameShell.Engine.Platform;

namespace GameShell.Tests.boot;

public sealed class BootVersionCheckTests
{
    private static readonly string U = new('a', 32), L = new('b', 32);
    private static readonly string List = $"ui.assetbundle={U}\nlua.assetbundle={L}\n.assetbundle={new string('c', 32)}\n";

    private static string Answer(string platform, string errorMsg, string resVer, string appVer, string resDown) => $$"""
        { "errorMsg": "{{errorMsg}}", "info": { "isOnReview": false, "resVerNew_{{platform}}": {{resVer}}, "appVerNew_{{platform}}": {{appVer}}, "resDownArrayNew": "{{resDown}}" } }
        """;

    [Theory]
    [InlineData("android", "", "3", "\"1.3\"", "ui#lua", null, "ui", "3", false)]
    [InlineData("android", "", "\"3\"", "1.2", "ui#lua", null, "", "1", true)]
    [InlineData("android", "", "0", "1.3", "ui#lua", null, "", "1", true)]
    [InlineData("ios", "", "3", "1.3", "ui#lua", "3", "", "3", false)]
    [InlineData("edit", "", "3", "1.3", "ui##lua", null, "ui|", "3", false)]
    [InlineData("edit", "   ", "3", "1.3", "ui", null, "ui", "3", false)]
    [InlineData("edit", "", "3", "\"1.10\"", "ui", null, "", "1", true)]
    [InlineData("edit", "", "3", "1.4", "", null, "", "3", false)]
    public void TheGateAnswerQueuesChangedBundlesOrFallsBack(string platform, string errorMsg, string resVer, string appVer, string resDown,
        string? storedResVer, string expectedQueue, string expectedResVer, bool fellBack)
    {
        using var f = new BootLaunchFixture(platform);
        f.Install("ui.assetbundle", "old");
        f.Install("lua.assetbundle", L);
        if (storedResVer is not null) f.Settings.SetString("resVer", storedResVer);
        bool listed = false;
        f.Launch.OnMd5List(List, () => listed = true);
        Assert.True(listed);

        f.Launch.OnGateAnswer(Answer(platform, errorMsg, resVer, appVer, resDown));

        Assert.Equal(expectedQueue, string.Join('|', f.Launch.DownloadQueue));
        Assert.Equal(expectedResVer, f.Launch.ResVerCurrent);
        Assert.Equal(!fellBack, File.Exists(f.PersistentBundle("ui.assetbundle")));
        Assert.Equal(fellBack ? "" : "old", f.Settings.GetString("ui.assetbundle", "unset"));
        if (fellBack || expectedQueue.Length > 0) Assert.Equal("v 1.3\nres:" + expectedResVer, f.Launch.texpVersion!.Text);
        Assert.Equal(0, f.Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("not json at all", "malformed gate answer")]
    [InlineData("[1]", "the root is not a JSON object")]
    [InlineData("""{ "info": {} }""", "\"errorMsg\" is missing or null")]
    [InlineData("""{ "errorMsg": null, "info": {} }""", "\"errorMsg\" is missing or null")]
    [InlineData("""{ "errorMsg": "" }""", "\"info\" is missing or not an object")]
    [InlineData("""{ "errorMsg": "", "info": [] }""", "\"info\" is missing or not an object")]
    [InlineData("""{ "errorMsg": "", "info": { "isOnReview": false, "appVerNew_edit": "1.3", "resDownArrayNew": "ui" } }""", "resVerNew_edit")]
    [InlineData("""{ "errorMsg": "", "info": { "isOnReview": false, "resVerNew_edit": 2, "appVerNew_edit": "one", "resDownArrayNew": "ui" } }""", "malformed gate answer")]
    [InlineData("""{ "errorMsg": "", "errorMsg": "", "info": { "resVerNew_edit": 2 } }""", "malformed gate answer")]
    [InlineData("""{ "errorMsg": "", "info": { "isOnReview": false, "resVerNew_edit": 2, "appVerNew_edit": "1.3", "resDownArrayNew": "ui#map" } }""", "no entry for map.assetbundle")]
    [InlineData("""{ "errorMsg": "", "info": { "isOnReview": false, "resVerNew_edit": 2, "appVerNew_edit": "1.3", "resDownArrayNew": "ui#../x" } }""", "is refused")]
    public void AMalformedAnswerIsLoggedAndQueuesNothing(string answer, string logged)
    {
        using var f = new BootLaunchFixture();
        f.Launch.OnMd5List(List, () => { });
        f.Launch.OnGateAnswer(answer);
        Assert.Empty(f.Launch.DownloadQueue);
        Assert.True(f.Log.Contains(LogLevel.Error, logged), string.Join("\n", f.Log.Lines));
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("GetRequest:", StringComparison.Ordinal) || l.Contains("resVer\":", StringComparison.Ordinal));
        Assert.Equal("", f.Settings.GetString("resVer"));
    }

    [Fact]
    public void MutatedGateAnswersReadOrFailWithInvalidDataException()
    {
        byte[] seed = System.Text.Encoding.UTF8.GetBytes(Answer("edit", "", "3", "\"1.3\"", "ui#lua"));
        byte[][] keys = ["\"errorMsg\":"u8.ToArray(), "\"info\":"u8.ToArray(), "\"resVerNew_edit\": 1,"u8.ToArray(), "\"closed\""u8.ToArray()];
        // Invalid UTF-8 becomes replacement characters here, as when the answer body is read as text.
        int read = JsonMutations.CountRead<InvalidDataException>(190603, seed, 20000,
            bytes => _ = GateAnswer.Read(System.Text.Encoding.UTF8.GetString(bytes), "edit"), keys);
        Assert.InRange(read, 1, 19999);
    }

    [Fact]
    public void TheMd5ListKeepsCarriageReturnsTakesTheSecondPieceAndLetsALaterLineWin()
    {
        using var f = new BootLaunchFixture();
        bool continued = false;
        f.Launch.OnMd5List("ui.assetbundle=aaa\r\na.assetbundle=x=y\nno separator\n\nui.assetbundle=bbb\r\n", () => continued = true);
        Assert.True(continued);
        Assert.Equal("bbb\r", f.Launch.Md5Entries["ui.assetbundle"]);
        Assert.Equal("x", f.Launch.Md5Entries["a.assetbundle"]);
        Assert.Equal(2, f.Launch.Md5Entries.Count);
        Assert.Contains("GetMD5File2 ui:bbb\r", f.Log.Lines);
        // The recorded value comes from the same list, so the comparison stays consistent.
        f.Launch.UpdateFileMD5("ui");
        f.Install("ui.assetbundle", f.Settings.GetString("ui.assetbundle"));
        Assert.True(f.Launch.CheckFileMD5("ui"));
    }

    [Fact]
    public void AListWithoutTheUiEntryStopsBeforeTheVersionCheck()
    {
        using var f = new BootLaunchFixture();
        bool continued = false;
        f.Launch.OnMd5List($"lua.assetbundle={L}\n", () => continued = true);
        Assert.False(continued);
        Assert.True(f.Log.Contains(LogLevel.Error, "no entry for ui.assetbundle"));
    }

    [Fact]
    public void WithoutAPersistentCopyTheShippedListTellsWhatIsInstalled()
    {
        using var f = new BootLaunchFixture();
        string shipped = Path.Combine(AppPaths.Current.StreamingAssetsPath, "AssetBundles");
        Directory.CreateDirectory(shipped);
        File.WriteAllText(Path.Combine(shipped, "ab_hash.txt"), $"ui.assetbundle={U}\nlua.assetbundle=old0\n");
        f.Launch.OnMd5List(List, () => { });
        Assert.True(f.Launch.CheckFileMD5("ui"));
        Assert.False(f.Launch.CheckFileMD5("lua"));
        // A recorded MD5 without its file counts for nothing: the shipped copy is the one in use.
        f.Settings.SetString("lua.assetbundle", L);
        Assert.False(f.Launch.CheckFileMD5("lua"));
        Assert.Throws<KeyNotFoundException>(() => f.Launch.CheckFileMD5("map"));
    }

    [Fact]
    public void AnErrorMessageFromTheGateIsShownAndNothingIsQueued()
    {
        using var f = new BootLaunchFixture();
        f.Launch.OnMd5List(List, () => { });
        f.Launch.OnGateAnswer(Answer("edit", "closed for maintenance", "3", "1.3", "ui"));
        Assert.Empty(f.Launch.DownloadQueue);
        Assert.Contains("boot error (no alert banner): closed for maintenance", f.Log.Lines);
    }
}
