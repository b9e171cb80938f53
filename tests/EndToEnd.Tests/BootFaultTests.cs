/*
 * Breaks a content update in one named way per case and checks how the boot stops, what it leaves
 * on disk and whether the next start completes. A table maps each name to a Case, whose Arrange
 * step damages the BootSite and whose Expect step inspects the finished BootRun. The theory
 * creates a site, installs the update first if the case asks for it, arranges, runs and checks,
 * then lifts the fault and starts once more. Limits and URLs live in the process-wide ShellConfig,
 * so they must be set after the site is created and reset before the recovery start.
 */
using System.Text.Json.Nodes;
using GameShell.ContentServer;
using GameShell.ContentServer.Faults;

namespace GameShell.EndToEnd.Tests;

/// <summary>
/// Each case breaks one thing on the way from the servers to the persistent bundle folder. Whatever breaks, the
/// boot says so (banner or error line), records no bundle whose file does not hold verified bytes, writes nothing
/// outside the persistent bundle folder, and the next start with the fault gone completes the update.
/// </summary>
public sealed class BootFaultTests
{
    /// <summary>
    /// Both bad names built from this resolve inside the site's root but outside the bundle folder:
    /// "../" leads to persistent/gameshell-escape.assetbundle, the absolute one to the root itself.
    /// A file written there is therefore found by the check for stray files.
    /// </summary>
    private const string Escape = "gameshell-escape";

    /// <summary>
    /// Undo is for damage on disk, which clearing the server's faults and resetting the
    /// configuration cannot lift. Installs completes one update before the fault, so that a
    /// fall-back has installed bundles to drop.
    /// </summary>
    private sealed record Case(Action<BootSite> Arrange, Action<BootRun> Expect, Action<BootSite>? Undo = null, bool Installs = false);

    // The banner carries one readable line; the detail (a stack trace) goes only to the log.
    private static Action<BootRun> Alert(string text) => run =>
    {
        Assert.False(run.Scripts.Entered);
        // Without a banner the last five log lines take its place, so a failing assertion prints
        // what the boot did instead of a bare null.
        Assert.Contains(text, run.AlertText ?? "(no alert; last lines: " + string.Join(" | ", run.Log.Lines.TakeLast(5)) + ")");
        Assert.DoesNotContain("\n", run.AlertText, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.AlertText, StringComparison.Ordinal);
        Assert.InRange(run.AlertText!.Length, 1, 400);
    };

    /// <summary>
    /// For faults that end in an error line without a banner; the null check on the banner keeps
    /// these cases distinct from the Alert ones.
    /// </summary>
    private static Action<BootRun> Logged(string text) => run =>
    {
        Assert.False(run.Scripts.Entered);
        Assert.Null(run.AlertText);
        Assert.True(run.Log.Contains(GameShell.Engine.Platform.LogLevel.Error, text), "no error line with: " + text + "\n" + string.Join("\n", run.Log.Lines.TakeLast(8)));
    };

    /// <summary>
    /// Returns a delegate because the table is built before any site exists; the server and path
    /// are looked up only when the case is arranged.
    /// </summary>
    private static Action<BootSite> OnFile(string file, Fault fault) => site => site.Server!.Faults.Set(site.ContentPath(file), fault);

    /// <summary>
    /// Body and status are set independently, so a well-formed answer can arrive with an error
    /// status.
    /// </summary>
    private static Action<BootSite> Gate(string json, int status = 200) => site =>
        site.Server!.Faults.Set(ContentServerHost.GatePath, Fault.Replace(json, "application/json", status));

    /// <summary>
    /// Starts from the server build's own gate.json and changes only its info object, so the
    /// altered field is the one difference from a working answer.
    /// </summary>
    private static Action<BootSite> GateWith(Action<JsonObject> change, int status = 200) => site =>
    {
        var answer = JsonNode.Parse(File.ReadAllText(Path.Combine(site.ServerBuild, "gate.json")))!.AsObject();
        change(answer["info"]!.AsObject());
        Gate(answer.ToJsonString(), status)(site);
    };

    /// <summary>
    /// Keeps the real list and appends to it, so the genuine bundles still have their entries; an
    /// empty extra line with status 404 tests the status alone.
    /// </summary>
    private static Action<BootSite> ListWith(string extraLine, int status = 200) => site =>
        site.Server!.Faults.Set(site.ContentPath("ab_hash.txt"), Fault.Replace(File.ReadAllText(Path.Combine(site.ServerBuild, "ab_hash.txt")) + extraLine, statusCode: status));


    /// <summary>
    /// The digest has the 32 hex digits of an MD5, which leaves the file name as the odd part of
    /// the entry.
    /// </summary>
    private static string Md5Line(string file) => file + "=" + new string('a', 32) + "\n";

    /// <summary>
    /// Applies the limit when the case is arranged, because BootSite.CreateAsync calls PointAt,
    /// which resets ShellConfig and would wipe an earlier value. The PointAt call after the faulty
    /// run removes it again.
    /// </summary>
    private static Action<BootSite> Limits(Action apply, Action<BootSite> then) => site => { apply(); then(site); };

    /// <summary>
    /// Texts are matched as substrings of the banner or an error line.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["MD5 list unreachable"] = new(OnFile("ab_hash.txt", Fault.Drop()), Alert("Connection reset (127.0.0.1:")),
        ["gate unreachable"] = new(site => site.Server!.Faults.Set(ContentServerHost.GatePath, Fault.Drop()), Alert("Connection reset (127.0.0.1:")),
        ["content server refuses connections"] = new(site => site.PointAt(site.Hold(new ClosedPort()).Url(""), site.Server!.GateUrl), Alert("Connection refused (127.0.0.1:")),
        ["MD5 list 404 with a valid list"] = new(ListWith("", 404), Alert("HTTP 404 from http://127.0.0.1:")),
        ["gate 500 with a valid answer"] = new(GateWith(_ => { }, 500), Alert("HTTP 500 from http://127.0.0.1:")),
        ["gate silent past the stall limit"] = new(Limits(() => ShellConfig.StallTimeoutSeconds = 0.5,
            site => site.Server!.Faults.Set(ContentServerHost.GatePath, Fault.Delay(TimeSpan.FromMinutes(5)))), Alert("timed out after 0.5 s")),
        ["gate answer not JSON"] = new(Gate("<html>busy</html>"), Logged("malformed gate answer")),
        ["gate root not an object"] = new(Gate("[1, 2, 3]"), Logged("the root is not a JSON object")),
        ["gate errorMsg set"] = new(Gate("""{ "errorMsg": "maintenance until 10:00", "info": {} }"""), Alert("maintenance until 10:00")),
        ["gate info missing"] = new(Gate("""{ "errorMsg": "" }"""), Logged("\"info\" is missing")),
        ["gate version not a number"] = new(GateWith(info => info["resVerNew_edit"] = "two"), Logged("malformed gate answer")),
        ["MD5 list without ui.assetbundle"] = new(OnFile("ab_hash.txt", Fault.Replace("lua.assetbundle=" + new string('b', 32) + "\n")), Logged("no entry for ui.assetbundle")),
        ["queued name without MD5 entry"] = new(GateWith(info => info["resDownArrayNew"] = "lua#nosuch"), Logged("no entry for nosuch.assetbundle")),
        ["bundle 404 with an HTML body"] = new(OnFile("ui.assetbundle", Fault.Status(404)), Alert("Download Error: HTTP 404")),
        ["bundle 500"] = new(OnFile("ui.assetbundle", Fault.Status(500)), Alert("Download Error: HTTP 500")),
        ["bundle 200 with an HTML page"] = new(OnFile("ui.assetbundle", Fault.HtmlPage()), Alert("MD5 mismatch")),
        ["body shorter than its Content-Length"] = new(OnFile("ui.assetbundle", Fault.Truncate()), Alert("Download Error: ")),
        ["connection reset mid-body"] = new(OnFile("ui.assetbundle", Fault.Reset()), Alert("Download Error: ")),
        ["right length with flipped bits"] = new(OnFile("ui.assetbundle", Fault.FlipBits(3)), Alert("MD5 mismatch")),
        // lua comes first; its install fails while ui's fetch hangs, and the boot stops without waiting for ui.
        ["damaged bundle while the next is in flight"] = new(site =>
        {
            OnFile("lua.assetbundle", Fault.FlipBits(3))(site);
            // Five minutes is far beyond the 30 seconds RunToEnd allows, so the case passes only
            // if the boot stops without this response.
            OnFile("ui.assetbundle", Fault.Delay(TimeSpan.FromMinutes(5)))(site);
        }, Alert("Download Error: lua.assetbundle: MD5 mismatch")),
        ["body above the cap"] = new(Limits(() => ShellConfig.MaxBundleBytes = 64 * 1024, OnFile("ui.assetbundle", Fault.Oversized(1024 * 1024))), Alert("exceeds the limit")),
        ["endless body"] = new(Limits(() => ShellConfig.MaxBundleBytes = 1024 * 1024, OnFile("ui.assetbundle", Fault.Endless())), Alert("exceeds the limit")),
        ["one byte every 30 s"] = new(Limits(() => ShellConfig.StallTimeoutSeconds = 0.5, OnFile("ui.assetbundle", Fault.SlowDrip(TimeSpan.FromSeconds(30)))), Alert("stalled")),
        ["MD5 list of 100 MB"] = new(OnFile("ab_hash.txt", Fault.Replace(() => new GeneratedMd5List(100L * 1024 * 1024), "text/plain", 100L * 1024 * 1024)), Alert("exceeds the limit")),
        ["bundle name with ../"] = new(site => { ListWith(Md5Line("../" + Escape + ".assetbundle"))(site); GateWith(info => info["resDownArrayNew"] = "lua#../" + Escape)(site); }, Logged("is refused")),
        ["absolute bundle name"] = new(site => { string abs = Path.Combine(site.Root, Escape); ListWith(Md5Line(abs + ".assetbundle"))(site); GateWith(info => info["resDownArrayNew"] = "lua#" + abs)(site); }, Logged("is refused")),
        ["read-only persistent folder"] = new(site => File.WriteAllText(site.PersistentBundles, "a file where the bundle folder belongs"),
            Alert("could not be written"), Undo: site => File.Delete(site.PersistentBundles)),
        ["fall-back to a lower app version"] = new(GateWith(info => info["appVerNew_edit"] = "1.2"), FellBack, Installs: true),
        ["fall-back to a lower resource version"] = new(GateWith(info => info["resVerNew_edit"] = 0), FellBack, Installs: true),
    };

    /// <summary>
    /// Only names are passed as theory data, since a Case holds delegates; the test looks the case
    /// up again by its name.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task ABrokenUpdateStopsSafelyAndTheNextStartRecovers(string name)
    {
        var c = Cases[name];
        await using var site = await BootSite.CreateAsync();
        // Read from the build folder on disk, so a fault on the served list does not change which
        // records are checked.
        var keys = site.ServerMd5List().Keys.ToList();
        if (c.Installs)
        {
            // Disposed before the next run starts, because a BootRun takes over process-wide state
            // such as the scoped paths, settings and GameLaunch.Scripts.
            using var first = new BootRun(site);
            first.RunToEnd();
            Assert.True(first.Scripts.Entered);
        }
        c.Arrange(site);
        using (var run = new BootRun(site))
        {
            run.RunToEnd();
            c.Expect(run);
            Assert.Empty(run.RecordedBundlesThatDoNotVerify(keys));
            AssertNothingWrittenOutsideTheBundleFolder(site);
            // The folder may be missing if nothing was installed, and in the read-only case a
            // plain file has its name, so it is listed only when it is a directory.
            if (Directory.Exists(site.PersistentBundles)) Assert.Empty(Directory.GetFiles(site.PersistentBundles, "*.tmp"));
        }
        site.Server!.Faults.Clear();
        // Restores the real URLs after the closed-port case and also returns every limit to its
        // default.
        site.PointAt(site.Server.BaseUrl, site.Server.GateUrl);
        c.Undo?.Invoke(site);
        AssertRecovers(site, keys);
    }

    [Fact]
    public async Task AStartKilledBetweenTwoDownloadsQueuesOnlyWhatWasNotRecorded()
    {
        await using var site = await BootSite.CreateAsync();
        var keys = site.ServerMd5List().Keys.ToList();
        // The gate lists bundles in name order, so lua is fetched and installed before ui.
        site.Server!.Faults.Set(site.ContentPath("ui.assetbundle"), Fault.Delay(TimeSpan.FromMinutes(5)));
        using (var run = new BootRun(site))
        {
            // Stops as soon as lua's MD5 is recorded, while ui's response is still held back;
            // disposing the run at that point stands for the kill.
            run.RunUntil(() => run.Settings.GetString("lua.assetbundle").Length > 0);
            Assert.Empty(run.RecordedBundlesThatDoNotVerify(keys));
        }
        site.Server.Faults.Clear();
        // Drops the first start's requests, so the final assertion counts the second start alone.
        site.Server.Requests.Clear();
        AssertRecovers(site, keys);
        // A request for lua here would mean its record was ignored.
        Assert.Equal(["ui.assetbundle"], site.BundleRequests());
    }

    /// <summary>
    /// After a fall-back the boot must enter the scripts on the shipped revision 1, with no
    /// installed bundle left to shadow it.
    /// </summary>
    private static void FellBack(BootRun run)
    {
        Assert.True(run.Scripts.Entered);
        Assert.Null(run.AlertText);
        Assert.Empty(Directory.GetFiles(run.Site.PersistentBundles));
        // The default "unset" tells a record that was blanked from one that was never written:
        // both would read as empty with a default of "".
        foreach (string name in new[] { "ui", "data", "lua", "effect", "role", "sound", "spriteatlas", "map", "assetsmap_bytes" })
            Assert.Equal("", run.Settings.GetString(name + ".assetbundle", "unset"));
        Assert.Equal("1", run.Settings.GetString("resVer"));
        Assert.Equal("v 1.3\nres:1", run.Launch.texpVersion!.Text);
    }

    /// <summary>
    /// Expects the fault to be lifted already. Comparing bytes with the server's files shows that
    /// revision 2 itself was installed, beyond records and files merely agreeing.
    /// </summary>
    private static void AssertRecovers(BootSite site, IReadOnlyList<string> keys)
    {
        using var next = new BootRun(site);
        next.RunToEnd();
        Assert.True(next.Scripts.Entered, "the next start did not recover: " + next.AlertText + "\n" + string.Join("\n", next.Log.Lines.TakeLast(8)));
        Assert.Empty(next.RecordedBundlesThatDoNotVerify(keys));
        foreach (string changed in SampleContent.ChangedByRevision2)
        {
            string file = changed + ".assetbundle";
            Assert.Equal(site.ServerFile(file), File.ReadAllBytes(Path.Combine(site.PersistentBundles, file)));
        }
        Assert.Equal("2", next.Settings.GetString("resVer"));
    }

    private static void AssertNothingWrittenOutsideTheBundleFolder(BootSite site)
    {
        // Folders that BootSite creates or builds into, plus the bundle folder, relative to the
        // site's root.
        string[] allowed = ["content-v1", "content-v2", "streaming", "server", Path.Combine("persistent", "AssetBundles")];
        foreach (string file in Directory.GetFiles(site.Root, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(site.Root, file);
            // The added separator makes the match end at a folder boundary, so "server" does not
            // admit "server-old". The settings test is a prefix match and also admits names such
            // as settings.json.tmp. The last alternative admits the plain file that the read-only
            // case puts in the bundle folder's place.
            bool inside = allowed.Any(a => relative.StartsWith(a + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                || Path.GetDirectoryName(relative) == "persistent" && Path.GetFileName(relative).StartsWith("settings.json", StringComparison.Ordinal)
                || relative == Path.Combine("persistent", "AssetBundles");
            Assert.True(inside, "written outside the bundle folder: " + relative);
        }
    }
}
