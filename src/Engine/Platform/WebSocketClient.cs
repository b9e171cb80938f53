using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace GameShell.Engine.Platform;

/// <summary>
/// One text WebSocket connection on <see cref="ClientWebSocket"/>. Connecting, sending and receiving run in the
/// background; every event (open, text, closed, error) is posted to the main-thread queue the client was made on,
/// in the order it happened, so handlers touch engine state safely and no call blocks a frame. Exactly one of
/// closed or error ends a connection's events.
/// </summary>
public sealed class WebSocketClient : IDisposable
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly MainThreadQueue _queue;
    private readonly WebSocketClientOptions _options;
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _abort = new();
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private int _started;
    private int _ended;
    private volatile bool _closeRequested;

    private readonly record struct Outgoing(string? Text, WebSocketCloseStatus CloseStatus, string? CloseReason);

    /// <param name="url">An absolute ws:// or wss:// URL.</param>
    /// <param name="queue">Where events are delivered; the current thread's world queue when null.</param>
    /// <exception cref="ArgumentException">The URL is not absolute ws or wss.</exception>
    public WebSocketClient(Uri url, WebSocketClientOptions? options = null, MainThreadQueue? queue = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || (url.Scheme != "ws" && url.Scheme != "wss"))
            throw new ArgumentException($"WebSocketClient: '{url}' is not an absolute ws:// or wss:// URL", nameof(url));
        Url = url;
        _options = options ?? new WebSocketClientOptions();
        _queue = queue ?? MainThreadQueue.Current;
        _socket.Options.KeepAliveInterval = _options.KeepAliveInterval;
        if (_options.UseSystemProxy && SystemProxyFor(url) is { } proxy) _socket.Options.Proxy = proxy;
        else _socket.Options.Proxy = null;
    }

    public Uri Url { get; }

    /// <summary>The proxy this connection goes through, or null for a direct one.</summary>
    public IWebProxy? Proxy => _socket.Options.Proxy;

    public event Action? Opened;
    public event Action<string>? TextReceived;

    /// <summary>The close handshake finished: the status code and reason the server sent (or echoed).</summary>
    public event Action<int, string>? Closed;

    /// <summary>The connection failed: handshake, network, protocol, limits or an abort.</summary>
    public event Action<string>? Failed;

    /// <summary>True from the open event's delivery until the connection ended.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>True once closed or error was delivered.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>Starts the opening handshake in the background; a second call does nothing.</summary>
    public void Connect()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues one text message; messages leave in the order queued. Dropped once a close was asked for or the connection ended.</summary>
    public void Send(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_closeRequested) return;
        _outgoing.Writer.TryWrite(new Outgoing(text, default, null));
    }

    /// <summary>Starts the close handshake after the messages queued before it; the closed event follows the server's answer.</summary>
    public void Close(int status = 1000, string reason = "")
    {
        if (status is < 1000 or > 4999) throw new ArgumentOutOfRangeException(nameof(status), status, "close codes lie between 1000 and 4999");
        if (_closeRequested) return;
        _closeRequested = true;
        if (Volatile.Read(ref _started) == 0)
        {
            Abort("closed before it connected");
            return;
        }
        _outgoing.Writer.TryWrite(new Outgoing(null, (WebSocketCloseStatus)status, reason));
        _outgoing.Writer.TryComplete();
    }

    /// <summary>Cuts the connection off without a close handshake; an error event follows unless the connection had already ended.</summary>
    public void Abort(string why = "the connection was aborted")
    {
        _closeRequested = true;
        _outgoing.Writer.TryComplete();
        if (Volatile.Read(ref _started) == 0 && Interlocked.Exchange(ref _started, 1) == 0)
        {
            End(() => Failed?.Invoke(why));
            return;
        }
        _abortReason = why;
        try { _abort.Cancel(); } catch (ObjectDisposedException) { }
        _socket.Abort();
    }

    private volatile string? _abortReason;

    public void Dispose() => Abort();

    private async Task RunAsync()
    {
        try
        {
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token))
            {
                timeout.CancelAfter(_options.ConnectTimeout);
                try
                {
                    await _socket.ConnectAsync(Url, timeout.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!_abort.IsCancellationRequested)
                {
                    throw new WebSocketException($"no answer from {Url.Host}:{Url.Port} within {_options.ConnectTimeout.TotalSeconds:0.#} s");
                }
            }
            Post(() =>
            {
                IsOpen = true;
                Opened?.Invoke();
            });
            var sending = Task.Run(SendLoopAsync);
            await ReceiveLoopAsync().ConfigureAwait(false);
            _outgoing.Writer.TryComplete();
            await sending.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or IOException or OperationCanceledException or HttpRequestException
                                       or ObjectDisposedException or InvalidOperationException or System.Security.Authentication.AuthenticationException)
        {
            Fail(_abortReason ?? Describe(ex));
        }
        finally
        {
            _socket.Dispose();
        }
    }

    private async Task ReceiveLoopAsync()
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length) buffer = Grow(buffer, length);
                var result = await _socket.ReceiveAsync(buffer.AsMemory(length), _abort.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await AnswerCloseAsync().ConfigureAwait(false);
                    int code = (int)(_socket.CloseStatus ?? WebSocketCloseStatus.Empty);
                    string reason = _socket.CloseStatusDescription ?? "";
                    End(() => Closed?.Invoke(code, reason));
                    return;
                }
                length += result.Count;
                if (length > _options.MaxMessageBytes)
                {
                    await CloseWithAsync(WebSocketCloseStatus.MessageTooBig, "message too big").ConfigureAwait(false);
                    Fail($"a message of more than {_options.MaxMessageBytes} bytes was refused (closed with 1009)");
                    return;
                }
                if (!result.EndOfMessage) continue;
                if (result.MessageType == WebSocketMessageType.Text)
                {
                    string text;
                    try { text = StrictUtf8.GetString(buffer, 0, length); }
                    catch (DecoderFallbackException)
                    {
                        await CloseWithAsync(WebSocketCloseStatus.InvalidPayloadData, "invalid UTF-8").ConfigureAwait(false);
                        Fail("a text message was not valid UTF-8 (closed with 1007)");
                        return;
                    }
                    Post(() => { if (!HasEnded) TextReceived?.Invoke(text); });
                }
                length = 0; // binary messages are not part of a text connection
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var item in _outgoing.Reader.ReadAllAsync(_abort.Token).ConfigureAwait(false))
            {
                if (item.Text is null)
                {
                    if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    {
                        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
                        timeout.CancelAfter(_options.CloseTimeout);
                        await _socket.CloseOutputAsync(item.CloseStatus, item.CloseReason, timeout.Token).ConfigureAwait(false);
                        _ = CutOffAfterAsync(_options.CloseTimeout);
                    }
                    return;
                }
                int max = Encoding.UTF8.GetMaxByteCount(item.Text.Length);
                byte[] bytes = ArrayPool<byte>.Shared.Rent(max);
                try
                {
                    int count = Encoding.UTF8.GetBytes(item.Text, bytes);
                    if (_socket.State != WebSocketState.Open) return;
                    await _socket.SendAsync(bytes.AsMemory(0, count), WebSocketMessageType.Text, true, _abort.Token).ConfigureAwait(false);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(bytes);
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The receive loop sees the same broken socket and reports it once.
            if (!_abort.IsCancellationRequested) _socket.Abort();
        }
    }

    /// <summary>The server closed first: answer with its own status unless our close already went out.</summary>
    private async Task AnswerCloseAsync()
    {
        if (_socket.State != WebSocketState.CloseReceived) return;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
            timeout.CancelAfter(_options.CloseTimeout);
            await _socket.CloseOutputAsync(_socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, _socket.CloseStatusDescription, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The close was received; a failed answer changes nothing for the game.
        }
    }

    private async Task CloseWithAsync(WebSocketCloseStatus status, string reason)
    {
        _closeRequested = true;
        try
        {
            using var timeout = new CancellationTokenSource(_options.CloseTimeout);
            await _socket.CloseOutputAsync(status, reason, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The connection is being given up anyway.
        }
        _socket.Abort();
    }

    /// <summary>A server that never answers our close is cut off so the connection still ends.</summary>
    private async Task CutOffAfterAsync(TimeSpan wait)
    {
        try { await Task.Delay(wait, _abort.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { return; }
        if (Volatile.Read(ref _ended) == 0)
        {
            _abortReason = "the server did not answer the close";
            _socket.Abort();
        }
    }

    private void Fail(string message) => End(() => Failed?.Invoke(message));

    /// <summary>Posts the connection's last event; later ones are dropped, so closed and error never both arrive.</summary>
    private void End(Action deliver)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0) return;
        _closeRequested = true;
        _outgoing.Writer.TryComplete();
        Post(() =>
        {
            IsOpen = false;
            HasEnded = true;
            deliver();
        });
    }

    private void Post(Action work) => _queue.Post(work);

    private static byte[] Grow(byte[] buffer, int length)
    {
        var bigger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
        buffer.AsSpan(0, length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(buffer);
        return bigger;
    }

    private static string Describe(Exception ex)
    {
        var inner = ex;
        while (inner.InnerException is { } next && inner is WebSocketException or HttpRequestException) inner = next;
        return ReferenceEquals(inner, ex) ? ex.Message : $"{ex.Message} ({inner.Message})";
    }

    /// <summary>The system proxy for the URL (looked up as http/https), or null when it says "go direct".</summary>
    internal static IWebProxy? SystemProxyFor(Uri url, IWebProxy? system = null)
    {
        system ??= HttpClient.DefaultProxy;
        var asHttp = new UriBuilder(url) { Scheme = url.Scheme == "wss" ? "https" : "http", Port = url.Port }.Uri;
        if (system.IsBypassed(asHttp)) return null;
        var address = system.GetProxy(asHttp);
        if (address is null || address == asHttp) return null;
        return new WebProxy(address) { Credentials = system.Credentials, BypassProxyOnLocal = false };
    }
}
