/*
 * Runs DownloadPipeline against a loopback server and a temporary folder, without the boot around
 * it. A test adds bundles, then RunToEnd alternates between draining the completion queue and
 * polling until the pipeline has finished or stopped. Records go into `_recorded` through the
 * callback given to the pipeline, so their order can be compared with the list.
 */
using System.Security.Cryptography;
using GameShell.Engine.Platform;

namespace GameShell.Tests.boot;

/// <summary>The download pipeline on its own, against a loopback server: states, order of records, where it stops.</summary>
public sealed class DownloadPipelineTests : IDisposable
{
    private readonly BundleTestServer _server = new();
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Web requests post their completions here, and they run when the test drains the queue, on
    /// the test's own thread.
    /// </summary>
    private readonly MainThreadQueue _queue = new();
    private readonly List<string> _recorded = [];

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    private DownloadPipeline Pipeline() => new(() => new WebRequestOptions { CompletionQueue = _queue }, file =>
    {
        _recorded.Add(file);
        return Task.CompletedTask;
    });

    private void Add(DownloadPipeline pipeline, string file, byte[] body, byte[]? served = null)
    {
        // The expected MD5 is taken from `body`, so passing a different `served` gives a download
        // that arrives whole but fails its check.
        _server.Bodies[file] = served ?? body;
        pipeline.Add(file, _server.BaseUrl + "/" + file, Convert.ToHexStringLower(MD5.HashData(body)), _folder.Combine(file));
    }

    private void RunToEnd(DownloadPipeline pipeline) => Eventually.True(() =>
    {
        // Draining comes first so that the poll after it sees the requests that have just
        // completed.
        _queue.Drain();
        pipeline.Poll();
        return pipeline.IsFinished || pipeline.Stopped;
    }, "the pipeline finished or stopped");

    [Fact]
    public void EveryBundleIsPutInPlaceAndRecordedInListOrder()
    {
        var pipeline = Pipeline();
        var fetched = new List<string>();
        pipeline.Fetched = item => fetched.Add(item.File);
        foreach (string name in new[] { "a", "b", "c" }) Add(pipeline, name + ".assetbundle", [(byte)name[0], 1, 2, 3]);

        RunToEnd(pipeline);

        Assert.True(pipeline.IsFinished);
        Assert.All(pipeline.Items, i => Assert.Equal(DownloadState.Recorded, i.State));
        Assert.Equal(["a.assetbundle", "b.assetbundle", "c.assetbundle"], _recorded);
        // The Fetched callback ran once for each bundle, in the same order as the records.
        Assert.Equal(_recorded, fetched);
        Assert.Equal(new byte[] { (byte)'b', 1, 2, 3 }, File.ReadAllBytes(_folder.Combine("b.assetbundle")));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    public static TheoryData<string> Failures() => ["refused name", "MD5 mismatch", "missing on the server"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureStopsThePipelineAtThatBundleWhatCameBeforeStaysRecorded(string failure)
    {
        var pipeline = Pipeline();
        Add(pipeline, "a.assetbundle", [1, 2, 3]);
        switch (failure)
        {
            // A refused entry has no URL but still takes its place in the list, so the pipeline
            // stops there and not at the moment of adding.
            case "refused name": pipeline.AddRefused("../b.assetbundle", "the name holds \"..\"", alert: false); break;
            case "MD5 mismatch": Add(pipeline, "b.assetbundle", [4, 5, 6], served: [6, 5, 4]); break;
            // Nothing is put into `Bodies` for this name, so the server answers 404.
            case "missing on the server": pipeline.Add("b.assetbundle", _server.BaseUrl + "/b.assetbundle", new string('0', 32), _folder.Combine("b.assetbundle")); break;
        }
        Add(pipeline, "c.assetbundle", [7, 8, 9]);

        RunToEnd(pipeline);

        Assert.True(pipeline.Stopped);
        Assert.Equal(["a.assetbundle"], _recorded);
        // The failed bundle is second: the first keeps its record, and the third ends as Queued in
        // all three cases.
        Assert.Equal([DownloadState.Recorded, DownloadState.Failed, DownloadState.Queued], pipeline.Items.Select(i => i.State));
        Assert.Same(pipeline.Items[1], pipeline.Failure);
        // The refused entry was added with `alert: false`, which carries over to the failure; the
        // other two failures do raise the alert.
        Assert.Equal(failure != "refused name", pipeline.Failure!.Alert);
        // A body that arrived whole is checked once it has: by then the next fetch may have begun, but nothing of it stays.
        if (failure != "MD5 mismatch") Assert.DoesNotContain("c.assetbundle", _server.Arrived);
        Assert.False(File.Exists(_folder.Combine("b.assetbundle")));
        Assert.False(File.Exists(_folder.Combine("c.assetbundle")));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }
}
