using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using GameShell.Engine.Platform;

/// <summary>
/// One HTTP request of the HTTP service: sent in the background, its single completion delivered on the main
/// thread (the queue of the thread that created it). The body is read with a size cap and a stall time-out, so a
/// server that answers without end or stops sending cannot hold the caller for ever.
/// </summary>
public sealed class HttpClientRequest : IDisposable
{
    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(20);

    private const int ChunkBytes = 64 * 1024;
    private static readonly HttpClient Client = CreateClient();

    private readonly MainThreadQueue _queue;
    private readonly CancellationTokenSource _abort = new();
    private Action<HttpClientRequest, HttpClientResponse?>? _callback;

    public HttpClientRequest(Uri uri, HttpMethods method, Action<HttpClientRequest, HttpClientResponse?> callback)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri) throw new ArgumentException($"HttpClientRequest: not an absolute URI: {uri}", nameof(uri));
        Uri = uri;
        MethodType = method;
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        _queue = MainThreadQueue.Current;
        StallTimeout = TimeSpan.FromSeconds(ShellConfig.StallTimeoutSeconds);
    }

    public Uri Uri { get; }

    public HttpMethods MethodType { get; }

    public HttpFormUsage FormUsage { get; set; }

    /// <summary>The POST body, sent exactly as given.</summary>
    public byte[]? RawData { get; set; }

    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Whole-request limit, connection included; zero or less for none.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Fails the request when no byte arrives for this long (headers included); zero or less for none.</summary>
    public TimeSpan StallTimeout { get; set; }

    public HttpRequestStates State { get; private set; } = HttpRequestStates.Initial;

    /// <summary>Why the request failed, for the Error and time-out states.</summary>
    public Exception? Exception { get; private set; }

    public HttpClientResponse? Response { get; private set; }

    /// <summary>Hands the request to the client; the completion follows on the main thread.</summary>
    public void Send()
    {
        if (State != HttpRequestStates.Initial) throw new InvalidOperationException($"HttpClientRequest: {Uri} was already sent");
        State = HttpRequestStates.Processing;
        _ = Task.Run(RunAsync);
    }

    /// <summary>Stops the request (main thread); its completion runs now with the Aborted state.</summary>
    public void Abort()
    {
        if (State is not (HttpRequestStates.Initial or HttpRequestStates.Processing)) return;
        try { _abort.Cancel(); }
        catch (ObjectDisposedException) { /* the transfer has ended */ }
        Complete(HttpRequestStates.Aborted, null, null);
    }

    /// <summary>Aborts a running request and forgets the completion.</summary>
    public void Dispose()
    {
        _callback = null;
        Abort();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = DefaultConnectTimeout,
            // Nothing is added to what the caller sends: no cookies carried from one request to the next.
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
        };
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("GameShell/1.0");
        return client;
    }

    private async Task RunAsync()
    {
        using var overall = new CancellationTokenSource();
        using var stall = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, overall.Token, stall.Token);
        HttpRequestStates state;
        HttpClientResponse? response = null;
        Exception? failure = null;
        try
        {
            if (Timeout > TimeSpan.Zero) overall.CancelAfter(Timeout);
            ResetStall(stall);
            response = await FetchAsync(stall, linked.Token).ConfigureAwait(false);
            state = HttpRequestStates.Finished;
        }
        catch (Exception ex)
        {
            failure = ex;
            state = _abort.IsCancellationRequested ? HttpRequestStates.Aborted
                : overall.IsCancellationRequested ? HttpRequestStates.TimedOut
                : stall.IsCancellationRequested ? HttpRequestStates.TimedOut
                : IsConnectTimeout(ex) ? HttpRequestStates.ConnectionTimedOut
                : HttpRequestStates.Error;
            if (state == HttpRequestStates.TimedOut)
                failure = new TimeoutException(overall.IsCancellationRequested
                    ? string.Create(CultureInfo.InvariantCulture, $"{Uri}: no answer within {Timeout.TotalSeconds} s")
                    : string.Create(CultureInfo.InvariantCulture, $"{Uri}: no data for {StallTimeout.TotalSeconds} s"), ex);
        }
        _queue.Post(() => Complete(state, response, failure));
    }

    private async Task<HttpClientResponse> FetchAsync(CancellationTokenSource stall, CancellationToken token)
    {
        using var message = new HttpRequestMessage(MethodType == HttpMethods.Post ? HttpMethod.Post : HttpMethod.Get, Uri);
        if (MethodType == HttpMethods.Post)
        {
            message.Content = new ByteArrayContent(RawData ?? []);
            if (FormUsage == HttpFormUsage.UrlEncoded)
                message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        }
        using var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        ResetStall(stall);
        long? announced = answer.Content.Headers.ContentLength;
        if (announced > MaxResponseBytes) throw TooLarge(announced);
        var stream = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var body = new MemoryStream(announced is { } n ? (int)n : 0);
            var chunk = new byte[ChunkBytes];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > MaxResponseBytes) throw TooLarge(null);
                body.Write(chunk, 0, read);
                ResetStall(stall);
            }
            return new HttpClientResponse((int)answer.StatusCode, body.ToArray());
        }
    }

    private InvalidDataException TooLarge(long? announced) => new(announced is { } n
        ? string.Create(CultureInfo.InvariantCulture, $"{Uri}: response of {n} bytes exceeds the limit of {MaxResponseBytes} bytes")
        : string.Create(CultureInfo.InvariantCulture, $"{Uri}: response exceeds the limit of {MaxResponseBytes} bytes"));

    private void ResetStall(CancellationTokenSource stall)
    {
        if (StallTimeout > TimeSpan.Zero) stall.CancelAfter(StallTimeout);
    }

    private static bool IsConnectTimeout(Exception ex)
    {
        for (var e = ex; e is not null; e = e.InnerException)
            if (e is TimeoutException) return true;
        return false;
    }

    private void Complete(HttpRequestStates state, HttpClientResponse? response, Exception? failure)
    {
        if (State is not (HttpRequestStates.Initial or HttpRequestStates.Processing)) return;
        State = state;
        Response = response;
        Exception = failure;
        var callback = _callback;
        _callback = null;
        callback?.Invoke(this, response);
    }
}
