/*
 * Follows a web requester from the manager's queue through its transfer to its result and back
 * into the pool. A request starts nothing by itself: a frame of the host opens the transfer and a
 * later one marks the requester done, so the tests step frames between their checks. The fake
 * transport can hold a transfer, release it or refuse to create it, and failures are read from
 * both the requester and the captured log.
 */
using System.Collections;
using AssetBundles;
using GameShell.Engine.Platform;

namespace GameShell.Tests.resources;

public sealed class ResourceWebRequesterTests
{
    [Fact]
    public void ProgressIsZeroWhileQueuedTheTransfersWhileFetchingAndOneOnceDone()
    {
        using var host = new ResourceHost();
        host.Transport.Hold.Add("package_name.bytes");
        var requester = host.Manager.RequestAssetFileAsync("package_name.bytes", false);
        // No frame has run yet, so the request is still queued and has no transfer to report on.
        Assert.Equal(0f, requester.Progress());
        host.Step();
        // Fetches are keyed by the full url, whereas Hold and Release take the bare file name.
        host.Transport.Fetches[requester.url!].Progress = 0.25f;
        Assert.Equal(0.25f, requester.progress);
        host.Transport.Release("package_name.bytes");
        host.Step();
        Assert.True(requester.isDone);
        Assert.Equal(1f, requester.Progress());
        Assert.Null(requester.error);
        Assert.Equal(TestContent.PackageName, requester.text);
        Assert.Equal(TestContent.PackageName.Length, requester.bytes!.Length);
        requester.Dispose();
    }

    /// <summary>
    /// The third case starts inside the persistent bundle folder and climbs out with "..", so
    /// looking only at how the path begins would accept it. With a temp folder of /tmp that folder
    /// lies four levels deep, and seven steps up are enough to reach the root.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("/etc/hostname")]
    [InlineData("file:///{persistent}/../../../../../../../etc/hostname")]
    [InlineData("ftp://example.com/x")]
    public void ALocalFileOutsideTheGameFoldersIsNotFetched(string template)
    {
        using var host = new ResourceHost(withContent: false);
        // The slash is replaced along with the placeholder because an absolute Unix path brings
        // its own.
        string url = template.Replace("/{persistent}", host.PersistentBundles);
        var requester = host.Manager.DownloadWebResourceAsync(url);
        host.Step(2);
        Assert.True(requester.IsDone());
        Assert.Null(requester.bytes);
        Assert.Contains("is ", requester.error);
        // A refusal is logged as two error entries, first the url and then the reason.
        Assert.Equal([requester.url!, requester.error!], host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.DoesNotContain(host.Transport.Started, u => u == url);
        requester.Dispose();
    }

    [Fact]
    public void AFailedFetchIsDoneWithFullProgressLogsItsUrlThenItsErrorAndYieldsNoBundle()
    {
        using var host = new ResourceHost();
        var requester = host.Manager.RequestAssetBundleAsync("missing.assetbundle");
        // One frame opens the transfer and the next one takes its result.
        host.Step(2);
        Assert.True(requester.IsDone());
        Assert.Equal(1f, requester.Progress());
        Assert.StartsWith("file not found", requester.error);
        Assert.Null(requester.assetbundle);
        Assert.Equal([requester.url!, requester.error!], host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        requester.Dispose();
    }

    [Theory]
    [InlineData("truncated", "truncated header")]
    [InlineData("bad magic", "bad magic")]
    public void DataThatIsNoBundleGivesNoBundleWithOneClearError(string fault, string expected)
    {
        using var host = new ResourceHost();
        byte[] good = TestContent.Bytes(TestContent.Data);
        // The first fault keeps only 5 bytes, which ends inside the header; the second swaps the
        // first four bytes and leaves the rest intact.
        byte[] broken = fault == "truncated" ? good[..5] : [.. "XXXX"u8, .. good[4..]];
        File.WriteAllBytes(Path.Combine(host.StreamingBundles, TestContent.Data), broken);
        var requester = host.Manager.RequestAssetBundleAsync(TestContent.Data);
        host.Step(2);
        // The transfer itself succeeded, so error stays null; the fault shows only when the bytes
        // are opened as a bundle.
        Assert.Null(requester.error);
        Assert.Null(requester.assetbundle);
        // Reading the property a second time must not log the fault again, which the Single check
        // below relies on.
        Assert.Null(requester.assetbundle);
        var line = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("assetbundle: " + requester.url, line.Message);
        Assert.Contains(expected, line.Message);
        requester.Dispose();
    }

    [Fact]
    public void ATransferThatCannotBeCreatedFinishesTheRequesterWithNoResult()
    {
        using var host = new ResourceHost();
        host.Transport.FailCreation = true;
        var requester = host.Manager.RequestAssetBundleAsync(TestContent.Lua);
        // One frame is enough here, as there is no transfer whose end has to be awaited.
        host.Step();
        Assert.True(requester.IsDone());
        Assert.Equal(1f, requester.Progress());
        // The requester carries no error text in this case; the log alone tells that creation
        // failed.
        Assert.Null(requester.error);
        Assert.Null(requester.bytes);
        Assert.Null(requester.assetbundle);
        Assert.True(host.Log.Contains(LogLevel.Error, "New www failed!!!"));
        // After one more frame the manager no longer lists a requester for this bundle, so the
        // failed one does not linger.
        host.Step();
        Assert.Null(host.Manager.GetAssetBundleAsyncCreater(TestContent.Lua));
        requester.Dispose();
    }

    [Fact]
    public void AWaitingTaskResumesInTheFrameThePassMarksTheRequesterDone()
    {
        using var host = new ResourceHost();
        host.Transport.Hold.Add(TestContent.Lua);
        var requester = host.Manager.RequestAssetBundleAsync(TestContent.Lua);
        long resumedIn = -1;
        host.World.Tasks.Start(Wait());
        host.Step(3);
        Assert.Equal(-1, resumedIn);
        host.Transport.Release(TestContent.Lua);
        host.Step();
        Assert.True(requester.IsDone());
        // Step has already advanced the count, so FrameCount - 1 is the frame just run: the task
        // resumed in the same frame that marked the requester done, not one later.
        Assert.Equal(host.World.Time.FrameCount - 1, resumedIn);
        requester.Dispose();

        IEnumerator Wait()
        {
            yield return requester;
            resumedIn = host.World.Time.FrameCount;
        }
    }

    [Fact]
    public void APooledRequesterKeepsItsNumberAndADoubleDisposeDoesNotShareIt()
    {
        using var host = new ResourceHost(withContent: false);
        var first = ResourceWebRequester.Get();
        int number = first.Sequence;
        first.Dispose();
        first.Dispose();
        // The pool may hold requesters from elsewhere, so they are taken until the disposed one
        // turns up.
        var taken = new List<ResourceWebRequester>();
        while (!taken.Contains(first)) taken.Add(ResourceWebRequester.Get());
        Assert.Equal(number, first.Sequence);
        // Takes 50 more so that a second pool entry left by the double Dispose would come out as a
        // duplicate, caught by both the reference check and the count of distinct numbers.
        for (int i = 0; i < 50; i++) taken.Add(ResourceWebRequester.Get());
        Assert.Single(taken, r => ReferenceEquals(r, first));
        Assert.Equal(taken.Count, taken.Select(r => r.Sequence).Distinct().Count());
        foreach (var r in taken) r.Dispose();
    }
}
