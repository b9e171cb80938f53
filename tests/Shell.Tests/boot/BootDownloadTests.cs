using System.Security.Cryptography;
using GameShell.Engine.Platform;

namespace GameShell.Tests.boot;

/// <summary>
/// The download loop against a loopback server: the next bundle is fetched while the last one installs, yet only
/// verified bundles are ever recorded, failures stop the boot cleanly, and every bundle goes through its states in
/// order with records only ever at the front of the list.
/// </summary>
public sealed class BootDownloadTests : IDisposable
{
    private static readonly string[] Names = ["a", "b", "c", "d"];

    private readonly BootLaunchFixture _f = new();
    private readonly BundleTestServer _server = new();
    private readonly Dictionary<string, byte[]> _bodies = new(StringComparer.Ordinal);

    public BootDownloadTests()
    {
        // The launch's own first frame finds no content server and stops; the tests feed the boot's answers themselves.
        _f.World.Step();
        ShellConfig.ContentBaseUrl = _server.BaseUrl;
        var random = new Random(11);
        foreach (string name in Names)
        {
            byte[] body = new byte[64 * 1024];
            random.NextBytes(body);
            _bodies[File(name)] = body;
            _server.Bodies[File(name)] = body;
        }
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    private static string File(string name) => name + ".assetbundle";

    private static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    private string BundlesFolder => Path.GetDirectoryName(_f.PersistentBundle("x"))!;

    /// <summary>Feeds the MD5 list and a gate answer that queues every bundle; the first fetch starts in the call.</summary>
    private void StartDownload()
    {
        string list = "ui.assetbundle=" + new string('0', 32) + "\n" + string.Concat(_bodies.Select(b => b.Key + "=" + Md5(b.Value) + "\n"));
        _f.Launch.OnMd5List(list, () => { });
        _f.Launch.OnGateAnswer($$"""
            { "errorMsg": "", "info": { "isOnReview": false, "resVerNew_edit": 2, "appVerNew_edit": "1.3", "resDownArrayNew": "{{string.Join('#', Names)}}" } }
            """);
    }

    private void StepUntil(Func<bool> done, Action? everyFrame = null, double seconds = 10) =>
        _f.World.StepUntil(done, seconds, () => "last lines:\n" + string.Join("\n", _f.Log.Lines.TakeLast(8)), everyFrame);

    private string Recorded(string name) => _f.Settings.GetString(File(name), "");

    private bool Stopped => _f.Log.Contains(LogLevel.Error, "Download Error:");

    /// <summary>Every recorded bundle's file holds the served bytes, and a recorded version implies every bundle recorded, on disk too.</summary>
    private void AssertRecordsHold()
    {
        foreach (string name in Names)
        {
            if (Recorded(name).Length == 0) continue;
            Assert.Equal(Md5(_bodies[File(name)]), Recorded(name));
            Assert.Equal(_bodies[File(name)], System.IO.File.ReadAllBytes(_f.PersistentBundle(File(name))));
        }
        if (_f.Settings.GetString("resVer").Length == 0) return;
        var onDisk = new Settings(_f.Settings.FilePath);
        Assert.All(Names, name => Assert.Equal(Md5(_bodies[File(name)]), onDisk.GetString(File(name))));
    }

    [Fact]
    public void TheNextBundleIsFetchedWhileTheLastInstallsAndOnlyVerifiedBundlesAreRecorded()
    {
        _server.Hold(File("b"));
        StartDownload();

        // No frame has run, so a's body is not even handed over, yet b's fetch has begun.
        _server.WaitForArrival(File("b"));
        StepUntil(() => Recorded("a").Length > 0, AssertRecordsHold);
        Assert.Equal(["", "", ""], new[] { Recorded("b"), Recorded("c"), Recorded("d") });
        Assert.Equal("", _f.Settings.GetString("resVer"));
        Assert.Equal([File("a"), File("b")], _server.Arrived);

        _server.Release(File("b"));
        StepUntil(() => _f.Settings.GetString("resVer").Length > 0, AssertRecordsHold);
        AssertRecordsHold();
        Assert.Equal("2", new Settings(_f.Settings.FilePath).GetString("resVer"));
        Assert.Equal(Names.Select(File), _server.Arrived);
        Assert.Empty(Directory.GetFiles(BundlesFolder, "*.tmp"));
        Assert.Contains("Download finish:65536 True", _f.Log.Lines);
    }

    [Fact]
    public void ADamagedBodyWhileTheNextFetchIsInFlightStopsTheBootAndLeavesTheOldCopy()
    {
        _f.Install(File("a"), "old");
        _server.Bodies[File("a")] = [.. _bodies[File("a")].Reverse()];
        _server.Hold(File("b"));
        StartDownload();
        _server.WaitForArrival(File("b"));

        // b is never released: the failure of a must not wait for it.
        StepUntil(() => Stopped);
        for (int i = 0; i < 10; i++) _f.World.Step();

        Assert.Contains(_f.Log.Lines, l => l.StartsWith("boot error (no alert banner): Download Error: a.assetbundle: MD5 mismatch", StringComparison.Ordinal));
        Assert.Equal("installed a.assetbundle", System.IO.File.ReadAllText(_f.PersistentBundle(File("a"))));
        Assert.Equal("old", Recorded("a"));
        Assert.Equal(["", "", ""], new[] { Recorded("b"), Recorded("c"), Recorded("d") });
        Assert.Equal("", _f.Settings.GetString("resVer"));
        Assert.Empty(Directory.GetFiles(BundlesFolder, "*.tmp"));
        Assert.Equal([File("a"), File("b")], _server.Arrived);
        Assert.Equal([DownloadState.Failed, DownloadState.Queued, DownloadState.Queued, DownloadState.Queued], _f.Launch.Downloads!.Items.Select(i => i.State));
        Assert.Equal(File("a"), _f.Launch.Downloads.Current!.File);
    }

    [Fact]
    public void AFailedFetchStopsTheBootKeepsWhatInstalledAndRequestsNothingAfterIt()
    {
        _server.Bodies.Remove(File("b"));
        StartDownload();

        StepUntil(() => Stopped);
        for (int i = 0; i < 10; i++) _f.World.Step();

        Assert.Contains("boot error (no alert banner): Download Error: HTTP 404", _f.Log.Lines);
        Assert.Equal(Md5(_bodies[File("a")]), Recorded("a"));
        AssertRecordsHold();
        Assert.Equal(["", "", ""], new[] { Recorded("b"), Recorded("c"), Recorded("d") });
        Assert.Equal([File("a"), File("b")], _server.Arrived);
        Assert.False(System.IO.File.Exists(_f.PersistentBundle(File("b"))));
    }

    [Fact]
    public void EachBundleGoesThroughItsStatesInOrderAndRecordsStayAtTheFront()
    {
        _server.Hold(File("c"));
        StartDownload();
        var seen = Names.Select(_ => new List<DownloadState>()).ToArray();
        void Look()
        {
            var items = _f.Launch.Downloads!.Items;
            for (int i = 0; i < items.Count; i++)
                if (seen[i].Count == 0 || seen[i][^1] != items[i].State) seen[i].Add(items[i].State);
            Assert.InRange(items.Count(i => i.State == DownloadState.Fetching), 0, 2);
            int recorded = items.TakeWhile(i => i.State == DownloadState.Recorded).Count();
            Assert.DoesNotContain(items.Skip(recorded), i => i.State == DownloadState.Recorded);
            AssertRecordsHold();
        }

        StepUntil(() => _f.Launch.Downloads!.Items[1].State == DownloadState.Recorded, Look);
        Assert.Equal(DownloadState.Fetching, _f.Launch.Downloads!.Items[2].State);
        _server.Release(File("c"));
        StepUntil(() => _f.Settings.GetString("resVer").Length > 0, Look);

        DownloadState[] order = [DownloadState.Queued, DownloadState.Fetching, DownloadState.Installing, DownloadState.Recorded];
        // A state may pass between two looks; none comes back and none is out of order.
        Assert.All(seen, states => Assert.Equal(states.OrderBy(s => Array.IndexOf(order, s)), states));
        Assert.All(seen, states => Assert.Equal(DownloadState.Recorded, states[^1]));
        Assert.Empty(Directory.GetFiles(BundlesFolder, "*.tmp"));
    }
}
