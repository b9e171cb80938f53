/*
 * Checks downloads that WebRequest writes to a file instead of memory. A loopback server plays
 * each kind of answer, and the fetch helper starts the request, waits for its transfer, then
 * drains the completion queue before the test inspects the result. Successful bodies are compared
 * by content, MD5 and length; failed ones must leave no file. A separate class, kept from running
 * in parallel, measures what a very long body costs in allocations.
 */
using System.Security.Cryptography;
using System.Text;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Platform;

// A body streamed to a file: hashed on the way, never held whole, removed after any failure.
public sealed class WebRequestBodyFileTests : IDisposable
{
    private readonly MainThreadQueue _queue = new();
    /// <summary>
    /// Not created here: the request has to make this folder and "bundles" below it, and Dispose
    /// allows for it never having appeared.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gameshell-bodyfile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string Target => Path.Combine(_folder, "bundles", "ui.assetbundle.tmp");

    private async Task<WebRequest> FetchAsync(string url, long cap = WebRequestOptions.DefaultMaxResponseBytes)
    {
        var request = WebRequest.Get(url, new WebRequestOptions { CompletionQueue = _queue, BodyFile = Target, MaxResponseBytes = cap });
        // The limit makes a stuck transfer fail the test instead of hanging it.
        await request.Transfer.WaitAsync(TimeSpan.FromSeconds(20));
        // Completions wait in the queue until it is drained, so this runs them on the test's side
        // before the request is handed back.
        _queue.Drain();
        return request;
    }

    private static IEnumerable<byte[]> Pieces(int count, int size)
    {
        // The fixed seed gives the same bytes on each enumeration, while the pieces still differ
        // from one another, so a lost or swapped piece shows.
        var random = new Random(5);
        for (int i = 0; i < count; i++)
        {
            byte[] piece = new byte[size];
            random.NextBytes(piece);
            yield return piece;
        }
    }

    [Theory]
    [InlineData("announced")]
    [InlineData("chunked")]
    public async Task TheBodyGoesToTheFileWithItsMd5AndNotToMemory(string framing)
    {
        // 40 pieces of 10,000 bytes make 400,000, sent once with a length and once in chunks
        // without one.
        byte[] body = [.. Pieces(40, 10_000).SelectMany(p => p)];
        using var server = new LoopbackHttpServer((_, stream, token) => framing == "announced"
            ? LoopbackHttpServer.RespondAsync(stream, 200, body, token)
            : LoopbackHttpServer.RespondChunkedAsync(stream, body.Chunk(10_000), token));

        var request = await FetchAsync(server.Url("/ui.assetbundle"));

        Assert.Null(request.Error);
        Assert.Null(request.Bytes);
        Assert.Equal(body, File.ReadAllBytes(Target));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(body)), request.BodyMd5);
        Assert.Equal(body.Length, request.BytesReceived);
    }

    public static TheoryData<string> Failures() => ["404", "over the cap", "unannounced over the cap", "cut short"];

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailedBodyLeavesNoFile(string failure)
    {
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            switch (failure)
            {
                case "404": await LoopbackHttpServer.RespondAsync(stream, 404, Encoding.UTF8.GetBytes("<html>gone</html>"), token); break;
                // 300,000 bytes are announced against a cap of 200,000, so the length alone
                // already gives the excess away.
                case "over the cap": await LoopbackHttpServer.RespondAsync(stream, 200, new byte[300_000], token); break;
                // The same 300,000 bytes without a length: the excess shows only as pieces arrive,
                // after the twentieth, when part of the body has already been received.
                case "unannounced over the cap": await LoopbackHttpServer.RespondChunkedAsync(stream, Pieces(30, 10_000), token); break;
                case "cut short":
                    // Promises 100,000 bytes and delivers 5,000, so the body ends early under a
                    // status of 200.
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
                    await stream.WriteAsync(new byte[5000], token);
                    break;
            }
        });

        var request = await FetchAsync(server.Url("/ui.assetbundle"), cap: 200_000);

        Assert.NotNull(request.Error);
        Assert.Null(request.BodyMd5);
        Assert.False(File.Exists(Target), "a failed body was left at " + Target);
        // An error answer is not the file: its text stays readable for the caller.
        if (failure == "404") Assert.Equal("<html>gone</html>", request.Text);
    }
}

// Measured alone: the allocation count of the whole process is only meaningful while nothing else runs.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurement
{
    /// <summary>
    /// Shared by the definition and the test class, because a collection is matched by its name.
    /// </summary>
    public const string Name = "allocation measurement";
}

[Collection(AllocationMeasurement.Name)]
public sealed class WebRequestBodyFileMemoryTests
{
    [Fact]
    public async Task AnEndlessUnannouncedBodyCostsAboutOneBufferOfMemoryUpToTheCap()
    {
        // Large against what the rest of the process may allocate meanwhile (leftovers of earlier tests measured
        // up to ~13 MB), so only holding the body could cross the bound.
        const long cap = 256L * 1024 * 1024;
        // One array is sent over and over, so the server's side needs no new buffer per piece. At
        // 256 KiB each, 1,024 pieces reach the cap.
        byte[] piece = new byte[256 * 1024];
        using var server = new LoopbackHttpServer((_, stream, token) => LoopbackHttpServer.RespondChunkedAsync(stream, Enumerable.Repeat(piece, int.MaxValue), token));
        string file = Path.Combine(Path.GetTempPath(), "gameshell-endless-" + Guid.NewGuid().ToString("N") + ".tmp");
        var queue = new MainThreadQueue();

        // This counts bytes allocated by the whole process so far, not memory in use, so a
        // collection in between cannot hide buffers that were already freed.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var request = WebRequest.Get(server.Url("/endless"), new WebRequestOptions { CompletionQueue = queue, BodyFile = file, MaxResponseBytes = cap });
        await request.Transfer.WaitAsync(TimeSpan.FromSeconds(60));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        queue.Drain();

        Assert.Contains("exceeds the limit", request.Error, StringComparison.Ordinal);
        // Guards the memory check below: a transfer that broke off early would allocate little and
        // prove nothing.
        Assert.True(request.BytesReceived > cap / 2, "the body stopped early: " + request.BytesReceived);
        Assert.False(File.Exists(file));
        // The server's writes and the client's reads of 64 MB each allocate a little; holding the body would take 64 MB.
        Assert.True(allocated < cap / 4, $"{allocated / (1024 * 1024)} MB allocated for a {cap / (1024 * 1024)} MB body");
    }
}
