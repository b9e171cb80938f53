/*
 * Arms faults on a running content server and checks what an HTTP client sees: dropped or reset
 * connections, wrong statuses and bodies, damaged or endless data, and slow answers. Each test
 * sets a rule on host.Faults, requests a matching path and inspects the response, the exception or
 * the request log. The server takes its time from a fake clock, so delays of many seconds pass
 * only when a test advances it; AdvanceUntilDoneAsync does that while a request is pending. The
 * helpers at the end read bodies that break off or are too large to buffer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using GameShell.ContentServer.Faults;
using Microsoft.Extensions.Time.Testing;

namespace GameShell.ContentServer.Tests.Faults;

public sealed class FaultTests : IAsyncLifetime
{
    private const string UiPath = "/qel_res/new/edit/ui.assetbundle";
    private readonly TestContent content = new();
    /// <summary>
    /// Shared with the host through its options. Server waits depend on this clock, while
    /// HttpClient timeouts and Task.Delay in the tests still run on real time.
    /// </summary>
    private readonly FakeTimeProvider clock = new();
    private readonly HttpClient http = new();
    private ContentServerHost host = null!;

    public async Task InitializeAsync() =>
        host = await content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, TimeProvider = clock });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await host.DisposeAsync();
        content.Dispose();
    }

    private string Ui => host.BaseUrl + UiPath;

    [Fact]
    public async Task DropResetsTheConnectionWithoutAnAnswer()
    {
        host.Faults.Set(UiPath, Fault.Drop());

        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(Ui));

        var entry = Assert.Single(host.Requests.Snapshot());
        // Status 0 records that no answer was sent, and the fault's name tells this apart from an
        // ordinary request.
        Assert.Equal((0, "Drop"), (entry.Status, entry.Fault));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task StatusAnswersWithAnHtmlErrorPage(int status)
    {
        host.Faults.Set(UiPath, Fault.Status(status));

        using var response = await http.GetAsync(Ui);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
        Assert.StartsWith("<!DOCTYPE html>", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task HtmlPageAnswersOkWithAPageInsteadOfTheFile()
    {
        host.Faults.Set(UiPath, Fault.HtmlPage());

        using var response = await http.GetAsync(Ui);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
        Assert.Contains("<html>", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TruncateSendsPartOfTheBodyThenEndsTheConnection()
    {
        host.Faults.Set(UiPath, Fault.Truncate(1000));

        var (announced, received, error) = await ReadUntilFailureAsync(Ui);

        // The header still announces the full file, which is how the client can tell that the body
        // ended too soon.
        Assert.Equal(content.UiBundle.Length, announced);
        Assert.Equal(content.UiBundle[..1000], received);
        var ended = Assert.IsType<HttpIOException>(error);
        // ResponseEnded means the connection closed before the announced length arrived, in
        // contrast to the socket reset tested next.
        Assert.Equal(HttpRequestError.ResponseEnded, ended.HttpRequestError);
    }

    [Fact]
    public async Task ResetBreaksTheConnectionMidBody()
    {
        host.Faults.Set(UiPath, Fault.Reset(1000));

        var (announced, received, error) = await ReadUntilFailureAsync(Ui);

        Assert.Equal(content.UiBundle.Length, announced);
        // A reset can discard bytes that were sent but not yet read, so fewer than 1000 may
        // arrive; whatever does arrive must be a correct prefix.
        Assert.True(received.Length <= 1000);
        Assert.Equal(content.UiBundle[..received.Length], received);
        Assert.Equal(SocketError.ConnectionReset, FindSocketError(error));
    }

    [Fact]
    public async Task FlipBitsKeepsTheLengthButChangesTheBytes()
    {
        host.Faults.Set(UiPath, Fault.FlipBits(3));

        var body = await http.GetByteArrayAsync(Ui);

        Assert.Equal(content.UiBundle.Length, body.Length);
        var changed = Enumerable.Range(0, body.Length).Where(i => body[i] != content.UiBundle[i]).ToList();
        Assert.Equal(3, changed.Count);
        // An XOR of 1 means that only the lowest bit differs, so each of the three changed bytes
        // has exactly one flipped bit.
        Assert.All(changed, i => Assert.Equal(1, body[i] ^ content.UiBundle[i]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task OversizedSendsTheGivenNumberOfFillerBytes(bool announceLength)
    {
        host.Faults.Set(UiPath, Fault.Oversized(3_000_000, announceLength));

        // Returns once the headers are in, so the body can be counted as a stream instead of being
        // buffered first.
        using var response = await http.GetAsync(Ui, HttpCompletionOption.ResponseHeadersRead);

        // Without an announced length the header is absent and ContentLength is null.
        Assert.Equal(announceLength ? 3_000_000 : null, response.Content.Headers.ContentLength);
        Assert.Equal(3_000_000, await CountBytesAsync(await response.Content.ReadAsStreamAsync(), long.MaxValue));
        using var capped = new HttpClient { MaxResponseContentBufferSize = 1_000_000 };
        // The rule has no hit limit, so this second request meets it too. The 3,000,000 bytes
        // exceed the client's cap of 1,000,000, which must fail whether or not the length was
        // announced.
        await Assert.ThrowsAsync<HttpRequestException>(() => capped.GetByteArrayAsync(Ui));
    }

    [Fact]
    public async Task EndlessStreamsUntilTheClientLeavesAndStopsWithTheServer()
    {
        host.Faults.Set(UiPath, Fault.Endless());

        using (var response = await http.GetAsync(Ui, HttpCompletionOption.ResponseHeadersRead))
        {
            Assert.Null(response.Content.Headers.ContentLength);
            // The count stops at exactly the limit; leaving the block then disposes the response,
            // which abandons the stream while the server is still sending.
            Assert.Equal(20_000_000, await CountBytesAsync(await response.Content.ReadAsStreamAsync(), limit: 20_000_000));
        }
        using var second = await http.GetAsync(Ui, HttpCompletionOption.ResponseHeadersRead);
        // Proves that the second endless body is flowing before the server is stopped.
        await second.Content.ReadAsStream().ReadExactlyAsync(new byte[1000]);

        // Stopping must not wait for the open response to finish, as it would not end by itself;
        // WaitAsync turns a hang into a TimeoutException.
        await host.StopAsync().WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task SlowDripSendsHeadersThenStallsTheBody()
    {
        host.Faults.Set(UiPath, Fault.SlowDrip(TimeSpan.FromSeconds(30)));

        using var response = await http.GetAsync(Ui, HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStreamAsync();

        Assert.Equal(content.UiBundle.Length, response.Content.Headers.ContentLength);
        // These 200 ms are real time. The fake clock is not advanced here, so the 30-second
        // interval cannot elapse and the read has to stall until it is cancelled.
        using var stallTimeout = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => body.ReadAsync(new byte[10], stallTimeout.Token).AsTask());
        await host.StopAsync().WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task SlowDripSendsOneByteEachInterval()
    {
        content.Write("tiny.bytes", "drip"u8.ToArray());
        var interval = TimeSpan.FromSeconds(30);
        host.Faults.Set("*/tiny.bytes", Fault.SlowDrip(interval));
        var start = clock.GetUtcNow();

        using var response = await http.GetAsync(host.ContentUrl("edit") + "tiny.bytes", HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStreamAsync();
        var received = new List<byte>();
        var buffer = new byte[16];
        for (var i = 0; i < 4; i++)
        {
            // The buffer has room for 16 bytes, but each read is expected to bring one, so four
            // rounds collect "drip".
            var read = await AdvanceUntilDoneAsync(body.ReadAsync(buffer).AsTask(), interval);
            received.AddRange(buffer.AsSpan(0, read).ToArray());
        }

        Assert.Equal("drip", Encoding.ASCII.GetString([.. received]));
        // Four bytes at 30 seconds each need at least 120 seconds on the fake clock; a server that
        // sent them together would finish sooner.
        Assert.True(clock.GetUtcNow() - start >= 4 * interval);
    }

    [Fact]
    public async Task ReplaceAnswersWithTheGivenText()
    {
        host.Faults.Set(ContentServerHost.GatePath, Fault.Replace("<html>not json</html>", "application/json"));

        using var response = await http.GetAsync(host.GateUrl);

        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal("<html>not json</html>", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task ReplaceStreamsAHundredMegabyteMd5ListGeneratedOnTheFly()
    {
        const long size = 100L * 1024 * 1024;
        // The body comes from a factory that opens a stream, so the 104,857,600 bytes need not be
        // held in memory; the size is passed separately to announce the length.
        host.Faults.Set("*/ab_hash.txt", Fault.Replace(() => new GeneratedMd5List(size), "text/plain", size));

        using var response = await http.GetAsync(host.ContentUrl("edit") + "ab_hash.txt", HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStreamAsync();
        var firstLine = new byte[48];
        await body.ReadExactlyAsync(firstLine);

        Assert.Equal(size, response.Content.Headers.ContentLength);
        Assert.StartsWith("ui.assetbundle=", Encoding.ASCII.GetString(firstLine));
        // Only the rest of the stream is left to count: 104,857,600 less the 48 bytes already read
        // is 104,857,552.
        Assert.Equal(size - firstLine.Length, await CountBytesAsync(body, limit: long.MaxValue));
    }

    [Fact]
    public async Task DelayHoldsTheAnswerUntilTheClockHasMoved()
    {
        var delay = TimeSpan.FromSeconds(45);
        host.Faults.Set(UiPath, Fault.Delay(delay));
        var start = clock.GetUtcNow();

        // Steps of 5 seconds reach the 45-second delay after nine advances at the earliest; the
        // unchanged bundle then follows.
        var body = await AdvanceUntilDoneAsync(http.GetByteArrayAsync(Ui), TimeSpan.FromSeconds(5));

        Assert.Equal(content.UiBundle, body);
        Assert.True(clock.GetUtcNow() - start >= delay);
    }

    [Fact]
    public async Task DelayCanLeadIntoAnotherFault()
    {
        host.Faults.Set(UiPath, Fault.Delay(TimeSpan.FromSeconds(1), Fault.Status(500)));

        using var response = await AdvanceUntilDoneAsync(http.GetAsync(Ui), TimeSpan.FromSeconds(1));

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        // The log joins both faults with a plus sign, so a chained fault appears as one entry for
        // one request.
        Assert.Equal("Delay(00:00:01)+Status(500)", host.Requests.Snapshot().Single().Fault);
    }

    [Fact]
    public async Task AFaultWithACountHitsThatManyRequestsThenDisarms()
    {
        host.Faults.Set(UiPath, Fault.Status(500), times: 2);

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await http.GetAsync(Ui);
            statuses.Add(response.StatusCode);
        }

        // The rule covers exactly two requests, and the third gets the file without any call to
        // Clear.
        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK], statuses);
    }

    [Fact]
    public async Task FaultsTouchOnlyMatchingPathsAndClearRestoresTheNormalAnswer()
    {
        host.Faults.Set("/qel_res/new/*/ab_hash.txt", Fault.Status(404));

        using var gate = await http.GetAsync(host.GateUrl);
        using var list = await http.GetAsync(host.ContentUrl("android") + "ab_hash.txt");
        // Clearing all rules affects the running server at once, so the same URL answers normally
        // on the next request.
        host.Faults.Clear();
        using var after = await http.GetAsync(host.ContentUrl("android") + "ab_hash.txt");

        Assert.Equal(HttpStatusCode.OK, gate.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, list.StatusCode);
        Assert.Equal(content.Md5List, await after.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Reads until the body ends or fails and returns the failure as a value, so a test can check
    /// the announced length, the bytes that arrived and the exception together.
    /// </summary>
    private async Task<(long? Announced, byte[] Received, Exception? Error)> ReadUntilFailureAsync(string url)
    {
        using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();
        var buffer = new byte[256];
        try
        {
            int read;
            while ((read = await body.ReadAsync(buffer)) > 0) received.Write(buffer, 0, read);
            return (response.Content.Headers.ContentLength, received.ToArray(), null);
        }
        catch (Exception e)
        {
            return (response.Content.Headers.ContentLength, received.ToArray(), e);
        }
    }

    /// <summary>
    /// The socket error is usually wrapped in I/O or HTTP exceptions, so this follows the
    /// InnerException chain and returns the first code found, or null if there is none.
    /// </summary>
    private static SocketError? FindSocketError(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (e is SocketException socket) return socket.SocketErrorCode;
        }
        return null;
    }

    /// <summary>
    /// Each read is capped at what the limit still allows, so the total cannot pass it. With a
    /// limit of 20,000,000 and 19,988,480 bytes counted, the next read asks for at most 11,520. A
    /// body that ends early returns the smaller total.
    /// </summary>
    private static async Task<long> CountBytesAsync(Stream body, long limit)
    {
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while (total < limit && (read = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, limit - total)))) > 0) total += read;
        return total;
    }

    /// <summary>Moves the manual clock in steps until the request finishes; a server timer set after a step waits for the next.</summary>
    private async Task<T> AdvanceUntilDoneAsync<T>(Task<T> request, TimeSpan step)
    {
        // Steps are repeated because the server may set its timer only after an advance has
        // happened, and that timer then needs a later one.
        for (var i = 0; i < 1000 && !request.IsCompleted; i++)
        {
            clock.Advance(step);
            // Waits up to 10 ms of real time so the server and client can react before the clock
            // moves again.
            await Task.WhenAny(request, Task.Delay(10));
        }
        // Awaiting the request itself returns its result or rethrows its own exception.
        return await request;
    }
}
