/*
 * Exercises WebRequest from start to finish over HTTP, local files and unusable URLs. Get starts a
 * request whose outcome is posted to this instance's queue; the transfer runs in the background,
 * and Error, Bytes and Text are read once that queue has been drained. FinishAsync does both steps
 * in order: it awaits Transfer, then drains. Servers are set up per test with a handler that
 * answers, stalls or never replies. Tests that check log lines begin capturing before they start
 * the request, so that nothing logged early is missed.
 */
using System.Net.Sockets;
using System.Text;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Platform;

// Background I/O against a server in this process: each test waits (bounded) for the transfer to end,
// then drains its own completion queue the way the world does at the start of a frame.
public class WebRequestTests
{
    /// <summary>
    /// Bounds each wait on background work, so a hung transfer fails with a TimeoutException
    /// instead of blocking the run. It is far above the 0.3 s limits that the timeout tests set.
    /// </summary>
    private static readonly TimeSpan TransferLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// xUnit builds a new instance for each test case, so one test can't drain an outcome that
    /// belongs to another.
    /// </summary>
    private readonly MainThreadQueue _queue = new();

    /// <summary>
    /// The options callback runs after the queue is set and before the request starts, so a test
    /// can change limits or StartWhen in time for them to count.
    /// </summary>
    private WebRequest Get(string url, Action<WebRequestOptions>? configure = null)
    {
        var options = new WebRequestOptions { CompletionQueue = _queue };
        configure?.Invoke(options);
        return WebRequest.Get(url, options);
    }

    /// <summary>
    /// Call this at most once per request, and with no other drain after its transfer has ended:
    /// the first assertion requires that the outcome is still undelivered. The drain empties the
    /// whole shared queue, so outcomes of other finished requests are delivered along with this
    /// one.
    /// </summary>
    private async Task<WebRequest> FinishAsync(WebRequest request)
    {
        // Once Transfer has ended the outcome must already be queued, which is why a single Drain
        // is enough below.
        await request.Transfer.WaitAsync(TransferLimit);
        Assert.False(request.IsDone); // the outcome waits for the main thread
        _queue.Drain();
        Assert.True(request.IsDone);
        return request;
    }

    /// <summary>
    /// Gives the same answer to whatever is asked; the request is ignored, so the paths used with
    /// it are only labels.
    /// </summary>
    private static LoopbackHttpServer Serve(int status, byte[] body) =>
        new((_, stream, token) => LoopbackHttpServer.RespondAsync(stream, status, body, token));

    [Fact]
    public async Task SuccessfulGetDeliversBodyStatusAndProgressOnTheMainThread()
    {
        // The fixed seed makes the bytes repeatable, and random content shows up lost or reordered
        // blocks that a zero-filled array would hide.
        byte[] body = new byte[200_000];
        new Random(7).NextBytes(body);
        using var server = Serve(200, body);
        int completions = 0;

        var request = Get(server.Url("/qel_res/new/edit/ui.assetbundle?v=3"));
        // Subscribing after the start is still in time, because the outcome is delivered by a
        // drain and none happens before FinishAsync.
        request.Completed += _ => completions++;
        Assert.True(request.MoveNext()); // a task yielding it keeps waiting
        await FinishAsync(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(body, request.Bytes);
        Assert.Equal(body.Length, request.BytesReceived);
        Assert.Equal(body.Length, request.ContentLength);
        Assert.Equal(1f, request.Progress);
        Assert.False(request.MoveNext());
        Assert.Equal(1, completions);
    }

    [Fact]
    public async Task TextIsTheUtf8BodyWithoutAByteOrderMark()
    {
        // The preamble is the three bytes EF BB BF. They are part of the body sent, so the
        // comparison holds only if Text strips them; the two Chinese characters show that the rest
        // is decoded as UTF-8.
        using var server = Serve(200, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("ui.assetbundle=abc\n资源")]);
        var request = await FinishAsync(Get(server.Url("/ab_hash.txt")));
        Assert.Equal("ui.assetbundle=abc\n资源", request.Text);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task StatusOutside2xxIsAnErrorButKeepsTheBody(int status)
    {
        // The body is sent with an error status to show that Error and the payload are
        // independent: a caller can still read the server's explanation from Text.
        using var server = Serve(status, Encoding.UTF8.GetBytes("not here"));
        using var log = Log.Capture();

        var request = await FinishAsync(Get(server.Url("/missing.assetbundle")));

        Assert.Equal($"HTTP {status}", request.Error);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("not here", request.Text);
        Assert.True(log.Contains(LogLevel.Error, $"WebRequest: {server.Url("/missing.assetbundle")}: HTTP {status}"));
    }

    [Fact]
    public async Task ClosedPortFailsWithAConnectError()
    {
        // Port 0 makes the system pick a free port. Stopping the listener leaves a port number on
        // which nothing listens, so the connection is refused quickly rather than timing out.
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var log = Log.Capture();

        var request = await FinishAsync(Get($"http://127.0.0.1:{port}/ab_hash.txt"));

        Assert.StartsWith("cannot connect:", request.Error);
        // No response ever came, so the status stays 0 and there is no body at all, unlike the
        // HTTP error case.
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.Bytes);
        Assert.True(log.Contains(LogLevel.Error, $"WebRequest: http://127.0.0.1:{port}/ab_hash.txt: cannot connect:"));
    }

    [Fact]
    public async Task ServerThatNeverAnswersTimesOut()
    {
        // The handler holds the connection without writing a byte until its token is cancelled, so
        // only the request's own time limit can end the transfer.
        using var server = new LoopbackHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        var request = await FinishAsync(Get(server.Url("/slow"), o => o.TimeoutSeconds = 0.3));
        Assert.Equal("timed out after 0.3 s", request.Error);
    }

    [Fact]
    public async Task BodyThatStopsArrivingFailsAsStalled()
    {
        // The headers promise 1000 bytes, 300 arrive, and the connection then stays open. Neither
        // an end of stream nor a full body can finish the read, which leaves the stall limit.
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"u8.ToArray(), token);
            await stream.WriteAsync(new byte[300], token);
            await stream.FlushAsync(token);
            await Task.Delay(Timeout.Infinite, token);
        });

        var request = await FinishAsync(Get(server.Url("/drip"), o => o.StallTimeoutSeconds = 0.3));

        Assert.Equal("stalled: no data for 0.3 s", request.Error);
        Assert.Equal(300, request.BytesReceived);
        // Progress is received over announced length, 300 / 1000 = 0.3, and it keeps that value
        // after the failure.
        Assert.Equal(0.3f, request.Progress);
    }

    [Fact]
    public async Task AnnouncedBodyAboveTheCapFailsBeforeReadingIt()
    {
        // The announced 5000 bytes already exceed the cap of 4096, so the headers alone decide and
        // BytesReceived stays 0.
        using var server = Serve(200, new byte[5000]);
        var request = await FinishAsync(Get(server.Url("/big"), o => o.MaxResponseBytes = 4096));
        Assert.Equal("response of 5000 bytes exceeds the limit of 4096 bytes", request.Error);
        Assert.Equal(0, request.BytesReceived);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public async Task UnannouncedBodyAboveTheCapFailsWithoutBufferingPastIt()
    {
        // 64 pieces of 1024 bytes make 65,536 in chunked form, with no length announced. The cap
        // of 10,000 can therefore only be noticed while reading, and the error can't name the
        // total. Reading one byte more than the cap tells a body that exactly fits from one that
        // is too long.
        var pieces = Enumerable.Range(0, 64).Select(_ => new byte[1024]).ToArray();
        using var server = new LoopbackHttpServer((_, stream, token) => LoopbackHttpServer.RespondChunkedAsync(stream, pieces, token));
        using var log = Log.Capture();

        var request = await FinishAsync(Get(server.Url("/chunked"), o => o.MaxResponseBytes = 10_000));

        Assert.Equal("response exceeds the limit of 10000 bytes", request.Error);
        Assert.Equal(10_001, request.BytesReceived); // one byte past the cap, no more
        Assert.True(log.Contains(LogLevel.Error, "exceeds the limit of 10000 bytes"));
    }

    [Fact]
    public async Task UnannouncedBodyWithinTheCapIsReadWhole()
    {
        // Each piece is filled with its own index, so a lost, doubled or swapped piece changes the
        // comparison.
        var pieces = Enumerable.Range(0, 100).Select(i => Enumerable.Repeat((byte)i, 1000).ToArray()).ToArray();
        using var server = new LoopbackHttpServer((_, stream, token) => LoopbackHttpServer.RespondChunkedAsync(stream, pieces, token));

        var request = await FinishAsync(Get(server.Url("/chunked")));

        Assert.Null(request.Error);
        Assert.Equal(pieces.SelectMany(p => p).ToArray(), request.Bytes);
        // -1 means that the server announced no length.
        Assert.Equal(-1, request.ContentLength);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task LocalFilesAreReadByPathOrFileUrl(bool asUrl)
    {
        using var temp = new TempFolder();
        // The space becomes %20 in the file URL, so the URL case finds the file only if the path
        // is unescaped first.
        string path = temp.Combine("Data", "design data.zip");
        Directory.CreateDirectory(temp.Combine("Data"));
        File.WriteAllBytes(path, [1, 2, 3, 4]);

        var request = await FinishAsync(Get(asUrl ? new Uri(path).AbsoluteUri : path));

        Assert.Null(request.Error);
        Assert.Equal([1, 2, 3, 4], request.Bytes);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public async Task MissingFileFailsWithItsPath()
    {
        using var temp = new TempFolder();
        string path = temp.Combine("nothing.assetbundle");
        using var log = Log.Capture();

        // The error names the bare path, while the log line keeps the URL as it was given.
        var request = await FinishAsync(Get("file://" + path));

        Assert.Equal($"file not found: {path}", request.Error);
        Assert.True(log.Contains(LogLevel.Error, $"WebRequest: file://{path}: file not found"));
    }

    /// <summary>
    /// These fail without any network traffic, yet still go through the queue: FinishAsync requires
    /// that even such a request isn't done before the drain. Callers thus handle a bad URL like any
    /// other failure.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/a.bin", "unsupported URL scheme \"ftp\"")]
    [InlineData("", "no URL given")]
    [InlineData(null, "no URL given")]
    public async Task UnusableUrlsFailWithoutThrowing(string? url, string error)
    {
        var request = await FinishAsync(Get(url!));
        Assert.Equal(error, request.Error);
    }

    [Fact]
    public async Task LogLinesDropTheUserInfoOfTheUrl()
    {
        // A 403 is used because a failure writes the log line to be inspected. The expected line
        // is built from the plain server URL, without the part added before the host.
        using var server = Serve(403, []);
        using var log = Log.Capture();

        await FinishAsync(Get(server.Url("/secret.txt").Replace("http://", "http://player:hunter2@")));

        Assert.True(log.Contains(LogLevel.Error, $"WebRequest: {server.Url("/secret.txt")}: HTTP 403"));
        Assert.False(log.Contains("hunter2"));
    }

    [Fact]
    public async Task AbortEndsTheRequestAtOnceAndTheLateOutcomeIsIgnored()
    {
        using var server = new LoopbackHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        using var log = Log.Capture();
        var request = Get(server.Url("/hang"));

        // Abort sets the outcome on the calling thread, with no drain needed.
        request.Abort();
        Assert.True(request.IsDone);
        Assert.Equal("aborted", request.Error);

        // Letting the background part end and draining afterwards gives a late outcome its chance
        // to overwrite the error. The empty log shows that an abort isn't reported as a failure.
        await request.Transfer.WaitAsync(TransferLimit);
        _queue.Drain();
        Assert.Equal("aborted", request.Error);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task ThrowingCompletionHandlerIsLoggedAndDoesNotEscapeTheDrain()
    {
        using var server = Serve(200, [42]);
        using var log = Log.Capture();
        var request = Get(server.Url("/x"));
        // The exception is thrown inside Drain. It must be caught there, or one faulty handler
        // would keep later queue entries from running; the request still ends with its body.
        request.Completed += _ => throw new InvalidOperationException("handler bug");

        await FinishAsync(request);

        Assert.Equal([42], request.Bytes);
        Assert.True(log.Contains(LogLevel.Error, "completion handler failed"));
    }

    /// <summary>
    /// The handler runs off the test's thread, so additions hold the list's lock. The body repeats
    /// the path, which lets a test tell whose answer it received.
    /// </summary>
    private static LoopbackHttpServer Counting(List<string> paths) => new((request, stream, token) =>
    {
        lock (paths) paths.Add(request.Path);
        return LoopbackHttpServer.RespondAsync(stream, 200, Encoding.UTF8.GetBytes("body of " + request.Path), token);
    });

    [Fact]
    public async Task AFollowUpWaitsForItsConditionAndThenFetches()
    {
        var paths = new List<string>();
        using var server = Counting(paths);
        var gate = new TaskCompletionSource<bool>();

        // The follower is created first but held by the gate, so the later request completes a
        // full round trip while it waits.
        var follower = Get(server.Url("/follower"), o => o.StartWhen = gate.Task);
        var other = await FinishAsync(Get(server.Url("/other")));
        Assert.Null(other.Error);
        lock (paths) Assert.Equal(["/other"], paths); // sent after the follower, served while it waits

        gate.SetResult(true);
        await FinishAsync(follower);
        Assert.Null(follower.Error);
        Assert.Equal("body of /follower", follower.Text);
        Assert.True(await follower.Ended);
    }

    /// <summary>
    /// Names the ways in which the gate can end without permitting a start; the test below turns
    /// each name into the matching call.
    /// </summary>
    public static TheoryData<string> RefusedStarts => new() { "false", "faulted", "cancelled" };

    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public async Task AFollowUpWhoseConditionFailsEndsNotStartedWithoutARequestOrALogLine(string how)
    {
        var paths = new List<string>();
        using var server = Counting(paths);
        using var log = Log.Capture();
        var gate = new TaskCompletionSource<bool>();
        var request = Get(server.Url("/follower"), o => o.StartWhen = gate.Task);

        if (how == "false") gate.SetResult(false);
        else if (how == "faulted") gate.SetException(new InvalidOperationException("no room"));
        else gate.SetCanceled();
        await FinishAsync(request);

        // A false result, an exception and a cancellation all end in the same error. The
        // exception's own text isn't passed on or logged, since not starting is an expected
        // outcome here.
        Assert.Equal(WebRequest.NotStartedError, request.Error);
        Assert.False(await request.Ended);
        Assert.Null(request.Bytes);
        Assert.Empty(paths);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task AbortingAWaitingFollowUpEndsItAndItNeverStarts()
    {
        var paths = new List<string>();
        using var server = Counting(paths);
        using var log = Log.Capture();
        var gate = new TaskCompletionSource<bool>();
        var request = Get(server.Url("/follower"), o => o.StartWhen = gate.Task);

        request.Abort();
        Assert.Equal("aborted", request.Error);
        // Transfer is awaited while the gate is still closed, so an abort has to end the wait by
        // itself. Opening the gate afterwards checks that it can't revive the request.
        await request.Transfer.WaitAsync(TransferLimit);
        gate.SetResult(true);
        _queue.Drain();

        Assert.Equal("aborted", request.Error);
        Assert.False(await request.Ended);
        Assert.Empty(paths);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    public async Task EndedTellsInTheBackgroundWhetherABodyArrivedBeforeTheMainThreadHears(int status, bool ended)
    {
        using var server = Serve(status, [1, 2, 3]);
        var request = Get(server.Url("/x"));

        // Ended completes from the background, before the drain, so IsDone is still false here.
        // With 404 it gives false although three bytes arrived: it follows success, not the mere
        // arrival of data.
        Assert.Equal(ended, await request.Ended.WaitAsync(TransferLimit));
        Assert.False(request.IsDone);
        Assert.Equal(3, request.BytesReceived);
        await FinishAsync(request);
    }

    [Fact]
    public async Task AFollowUpCanChainOnTheEndOfAnotherRequest()
    {
        var paths = new List<string>();
        using var server = Counting(paths);
        var first = Get(server.Url("/first"));
        var second = Get(server.Url("/second"), o => o.StartWhen = first.Ended);

        // FinishAsync doesn't fit two linked requests: its drain for one could already deliver the
        // other and break that one's not-done check. Both transfers are awaited first, then one
        // drain delivers both.
        await Task.WhenAll(first.Transfer, second.Transfer).WaitAsync(TransferLimit);
        _queue.Drain();

        Assert.Equal("body of /first", first.Text);
        Assert.Equal("body of /second", second.Text);
        lock (paths) Assert.Equal(["/first", "/second"], paths);
    }

    [Fact]
    public void DefaultsAreTheDocumentedLimits()
    {
        // An empty URL gives a request without any server, which is enough to read the limits
        // copied from untouched options.
        var request = WebRequest.Get("", new WebRequestOptions { CompletionQueue = _queue });
        Assert.Equal(0, request.TimeoutSeconds);
        Assert.Equal(20, request.StallTimeoutSeconds);
        Assert.Equal(WebRequestOptions.DefaultMaxResponseBytes, request.MaxResponseBytes);
    }
}
