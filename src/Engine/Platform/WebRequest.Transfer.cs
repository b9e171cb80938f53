using System.Buffers;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Threading.Channels;

namespace GameShell.Engine.Platform;

// The background half: runs on the thread pool and touches only its own state and the two counters.
public sealed partial class WebRequest
{
    private const int ChunkBytes = 64 * 1024;

    // One read takes what has arrived, up to this much: fewer, larger reads cost less.
    private const int MaxReadBytes = 1024 * 1024;

    private static readonly HttpClient Http = CreateClient();

    private readonly CancellationTokenSource _abort = new();
    private readonly CancellationTokenSource _overall = new();
    private readonly CancellationTokenSource _stall = new();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("GameShell/1.0");
        return client;
    }

    private void CancelTransfer()
    {
        try { _abort.Cancel(); }
        catch (ObjectDisposedException) { /* the transfer has already ended */ }
    }

    private async Task RunAsync()
    {
        Outcome outcome;
        bool log = true;
        using (var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, _overall.Token, _stall.Token))
        {
            try
            {
                if (_startWhen is null || await MayStartAsync().ConfigureAwait(false))
                {
                    if (TimeoutSeconds > 0) _overall.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
                    ResetStallTimer();
                    outcome = await FetchAsync(linked.Token).ConfigureAwait(false);
                }
                else
                {
                    outcome = new Outcome(0, null, _abort.IsCancellationRequested ? AbortedError : NotStartedError);
                    log = false;
                }
            }
            catch (Exception ex)
            {
                outcome = new Outcome(0, null, DescribeFailure(ex));
            }
        }
        // A body file of a failed or aborted request is no body to use (an abort may come after the last byte).
        if (BodyFile is not null && (outcome.Error is not null || _abort.IsCancellationRequested)) DeleteBodyFile();
        _overall.Dispose();
        _stall.Dispose();
        _abort.Dispose();
        _ended.TrySetResult(outcome.Error is null);
        _queue.Post(() => Finish(outcome, log));
    }

    // False when the start condition says no or fails, or the request is aborted while it waits.
    private async Task<bool> MayStartAsync()
    {
        try
        {
            return await _startWhen!.WaitAsync(_abort.Token).ConfigureAwait(false) && !_abort.IsCancellationRequested;
        }
        catch (OperationCanceledException)
        {
            // Possibly reached inside Abort's cancellation, where the token sources must not yet be disposed.
            await Task.Yield();
            return false;
        }
        catch (Exception) when (_startWhen!.IsFaulted)
        {
            return false;
        }
    }

    private Task<Outcome> FetchAsync(CancellationToken token)
    {
        if (Url.Length == 0) return Task.FromResult(new Outcome(0, null, "no URL given"));
        if (!Url.Contains("://", StringComparison.Ordinal)) return ReadFileAsync(Path.GetFullPath(Url), token);
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri)) return Task.FromResult(new Outcome(0, null, "invalid URL"));
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return FetchHttpAsync(uri, token);
        if (uri.IsFile) return ReadFileAsync(uri.LocalPath, token);
        return Task.FromResult(new Outcome(0, null, $"unsupported URL scheme \"{uri.Scheme}\""));
    }

    private async Task<Outcome> FetchHttpAsync(Uri uri, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        ResetStallTimer();
        int status = (int)response.StatusCode;
        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            string? error = status is >= 200 and < 300 ? null : string.Create(CultureInfo.InvariantCulture, $"HTTP {status}");
            // An error answer's body is not the file asked for: it is kept in memory for the caller to read.
            if (BodyFile is not null && error is null)
            {
                string md5 = await StreamBodyAsync(stream, response.Content.Headers.ContentLength, token).ConfigureAwait(false);
                return new Outcome(status, null, null, md5);
            }
            byte[] body = await ReadBodyAsync(stream, response.Content.Headers.ContentLength, token).ConfigureAwait(false);
            return new Outcome(status, body, error);
        }
    }

    private async Task<Outcome> ReadFileAsync(string path, CancellationToken token)
    {
        if (!File.Exists(path)) return new Outcome(0, null, $"file not found: {path}");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, ChunkBytes, useAsync: true);
        await using (stream.ConfigureAwait(false))
        {
            if (BodyFile is not null) return new Outcome(0, null, null, await StreamBodyAsync(stream, stream.Length, token).ConfigureAwait(false));
            byte[] body = await ReadBodyAsync(stream, stream.Length, token).ConfigureAwait(false);
            return new Outcome(0, body, null);
        }
    }

    // An announced body is read into an array of its size (HTTP framing guarantees it; a file is read as long as
    // it was when opened). An unannounced one grows to at most one byte past the cap, so an oversized body is
    // seen without buffering it.
    private async Task<byte[]> ReadBodyAsync(Stream stream, long? announced, CancellationToken token)
    {
        if (announced is { } length)
        {
            if (length > MaxResponseBytes) throw new BodyTooLargeException(TooLargeText(length));
            Volatile.Write(ref _contentLength, length);
            var body = new byte[length];
            int read = await FillAsync(stream, body, 0, token).ConfigureAwait(false);
            return read == body.Length ? body : body.AsSpan(0, read).ToArray();
        }
        var buffer = new byte[Math.Min(ChunkBytes, MaxResponseBytes + 1)];
        int total = 0;
        while ((total = await FillAsync(stream, buffer, total, token).ConfigureAwait(false)) == buffer.Length)
        {
            if (total > MaxResponseBytes) throw new BodyTooLargeException(TooLargeText(null));
            Array.Resize(ref buffer, (int)Math.Min(2L * total, MaxResponseBytes + 1));
        }
        return buffer.AsSpan(0, total).ToArray();
    }

    // How many filled buffers may wait for the hashing and writing while the body is read.
    private const int StreamedBuffersAhead = 3;

    // Writes the body to the body file as it arrives, hashing it on the way: the reads go on while a second task hashes
    // and writes what has arrived, so memory stays at a few read buffers whatever the size. The request counts as
    // ended (so a follow-up may begin) once the last byte is read; the outcome waits for the file to be complete.
    private async Task<string> StreamBodyAsync(Stream stream, long? announced, CancellationToken token)
    {
        if (announced is { } length)
        {
            if (length > MaxResponseBytes) throw new BodyTooLargeException(TooLargeText(length));
            Volatile.Write(ref _contentLength, length);
        }
        FileStream file;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(BodyFile)!);
            file = new FileStream(BodyFile!, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BodyFileException(BodyFileText(ex));
        }
        await using (file.ConfigureAwait(false))
        {
            var chunks = Channel.CreateBounded<(byte[] Buffer, int Length)>(new BoundedChannelOptions(StreamedBuffersAhead) { SingleReader = true, SingleWriter = true });
            // Its own thread: hashing keeps a thread busy, and the pool's threads carry the transfers' completions.
            var consumer = Task.Factory.StartNew(() => HashAndWrite(chunks, file), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            int size = (int)Math.Clamp(announced ?? MaxReadBytes, 1, MaxReadBytes);
            try
            {
                long total = 0;
                while (true)
                {
                    byte[] buffer = ArrayPool<byte>.Shared.Rent(size);
                    int filled = 0;
                    while (filled < size)
                    {
                        int read = await stream.ReadAsync(buffer.AsMemory(filled, size - filled), token).ConfigureAwait(false);
                        if (read == 0) break;
                        filled += read;
                        total += read;
                        if (total > MaxResponseBytes) throw new BodyTooLargeException(TooLargeText(null));
                        Volatile.Write(ref _bytesReceived, total);
                        ResetStallTimer();
                    }
                    if (filled == 0)
                    {
                        ArrayPool<byte>.Shared.Return(buffer);
                        break;
                    }
                    await chunks.Writer.WriteAsync((buffer, filled), token).ConfigureAwait(false);
                    if (filled < size) break;
                }
                chunks.Writer.Complete();
            }
            catch (Exception ex)
            {
                chunks.Writer.TryComplete(ex);
                try { await consumer.ConfigureAwait(false); }
                // The writing stopped first (and closed the channel): its failure is the cause.
                catch (BodyFileException writing) when (ex is ChannelClosedException) { throw new BodyFileException(writing.Message); }
                catch (Exception) { /* the read's failure is the one reported */ }
                throw;
            }
            _ended.TrySetResult(true);
            return await consumer.ConfigureAwait(false);
        }
    }

    private string HashAndWrite(Channel<(byte[] Buffer, int Length)> chunks, FileStream file)
    {
#pragma warning disable CA5351 // MD5 is what the content server's list carries; it detects damaged or wrong replies
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
#pragma warning restore CA5351
        while (chunks.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        while (chunks.Reader.TryRead(out var chunk))
        {
            var (buffer, length) = chunk;
            try
            {
                md5.AppendData(buffer, 0, length);
                // Into the page cache: a plain write is quicker than handing it to another thread.
                file.Write(buffer, 0, length);
            }
            catch (IOException ex)
            {
                // Stops the reads too, which would otherwise wait for room in the channel.
                chunks.Writer.TryComplete();
                throw new BodyFileException(BodyFileText(ex));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    private string BodyFileText(Exception ex) => $"the body could not be written to {BodyFile}: {ex.Message}";

    private void DeleteBodyFile()
    {
        try { File.Delete(BodyFile!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* the caller removes what it cannot use */ }
    }

    // Reads until the buffer is full or the stream ends; returns the filled length.
    private async Task<int> FillAsync(Stream stream, byte[] buffer, int filled, CancellationToken token)
    {
        while (filled < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(filled, Math.Min(buffer.Length - filled, MaxReadBytes)), token).ConfigureAwait(false);
            if (read == 0) break;
            filled += read;
            Volatile.Write(ref _bytesReceived, filled);
            ResetStallTimer();
        }
        return filled;
    }

    private string TooLargeText(long? announced) => announced is { } length
        ? string.Create(CultureInfo.InvariantCulture, $"response of {length} bytes exceeds the limit of {MaxResponseBytes} bytes")
        : string.Create(CultureInfo.InvariantCulture, $"response exceeds the limit of {MaxResponseBytes} bytes");

    private void ResetStallTimer()
    {
        if (StallTimeoutSeconds > 0) _stall.CancelAfter(TimeSpan.FromSeconds(StallTimeoutSeconds));
    }

    private string DescribeFailure(Exception ex)
    {
        // A cancellation may surface as an I/O error from deep inside the stack, so the cause is read from our own sources.
        if (_abort.IsCancellationRequested) return AbortedError;
        if (_overall.IsCancellationRequested) return string.Create(CultureInfo.InvariantCulture, $"timed out after {TimeoutSeconds} s");
        if (_stall.IsCancellationRequested) return string.Create(CultureInfo.InvariantCulture, $"stalled: no data for {StallTimeoutSeconds} s");
        return ex switch
        {
            BodyTooLargeException or BodyFileException => ex.Message,
            HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError }
                => $"cannot connect: {ex.Message}",
            HttpRequestException http => $"request failed: {InnermostMessage(http)}",
            FileNotFoundException or DirectoryNotFoundException => $"file not found: {ex.Message}",
            IOException or UnauthorizedAccessException => ex.Message,
            _ => $"{ex.GetType().Name}: {ex.Message}",
        };
    }

    private static string InnermostMessage(Exception ex)
    {
        while (ex.InnerException is not null) ex = ex.InnerException;
        return ex.Message;
    }

    private sealed class BodyTooLargeException(string message) : Exception(message);

    private sealed class BodyFileException(string message) : Exception(message);
}
