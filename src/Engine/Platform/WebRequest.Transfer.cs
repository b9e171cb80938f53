using System.Globalization;
using System.Net;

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
            byte[] body = await ReadBodyAsync(stream, response.Content.Headers.ContentLength, token).ConfigureAwait(false);
            string? error = status is >= 200 and < 300 ? null : string.Create(CultureInfo.InvariantCulture, $"HTTP {status}");
            return new Outcome(status, body, error);
        }
    }

    private async Task<Outcome> ReadFileAsync(string path, CancellationToken token)
    {
        if (!File.Exists(path)) return new Outcome(0, null, $"file not found: {path}");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, ChunkBytes, useAsync: true);
        await using (stream.ConfigureAwait(false))
        {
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
            BodyTooLargeException => ex.Message,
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
}
