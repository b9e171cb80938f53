using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace GameShell.ContentServer.Game;

/// <summary>
/// The sample game's lobby channel on "/websocket": each text message a player sends goes to every connected player
/// (the sender included) as {"type":"chat","from":name,"text":message}, and every join or leave tells everyone
/// {"type":"online","count":n}; a newcomer first gets the last <see cref="HistoryLength"/> lines said. A player's
/// name comes from the "name" query parameter. Connections that send too
/// much, too fast, or nothing for too long are closed. Owns the open sockets.
/// </summary>
internal sealed class GameSocketHub(LobbyLimits limits, TimeProvider time, ILogger logger)
{
    public const int MaxNameLength = 20;
    public const int HistoryLength = 20;
    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(5);
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    private readonly ConcurrentDictionary<long, Client> clients = new();
    private readonly Queue<byte[]> history = new();
    private long nextId;
    private int reserved;

    public int Count => clients.Count;

    /// <summary>Takes a place for one more connection; false when the server is full.</summary>
    public bool TryReserve()
    {
        if (Interlocked.Increment(ref reserved) <= limits.MaxClients) return true;
        Interlocked.Decrement(ref reserved);
        return false;
    }

    /// <summary>Gives back a place taken by <see cref="TryReserve"/> for a connection that never started.</summary>
    public void Release() => Interlocked.Decrement(ref reserved);

    /// <summary>Serves one accepted socket (its place reserved) until it closes or breaks.</summary>
    public async Task RunAsync(WebSocket socket, string? requestedName)
    {
        var id = Interlocked.Increment(ref nextId);
        using var client = new Client(socket, PlayerName(requestedName, id), limits.MaxQueuedMessages);
        lock (history)
        {
            // Under the lock, so a line said meanwhile is either in this replay or sent to the new client, never both.
            foreach (var line in history) client.Enqueue(line);
            clients[id] = client;
        }
        var sending = Task.Run(() => client.SendLoopAsync(logger));
        try
        {
            BroadcastOnline();
            var rate = new RateWindow(limits.MaxMessagesPerSecond, time);
            while (await ReceiveTextAsync(client) is { } message)
            {
                if (!rate.Allow())
                {
                    await CloseAndDrainAsync(client, WebSocketCloseStatus.PolicyViolation, $"more than {limits.MaxMessagesPerSecond} messages a second");
                    break;
                }
                Say(JsonSerializer.SerializeToUtf8Bytes(new ChatLine("chat", client.Name, message), LobbyJson.Default.ChatLine));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A client that vanishes without a close frame ends here; nothing to answer.
            if (logger.IsEnabled(LogLevel.Debug)) logger.LogDebug("websocket {Id} ended abruptly: {Message}", id, e.Message);
            // A malformed frame (a reserved opcode, text that is not UTF-8) is answered by the platform's socket itself:
            // it queues the close and aborts, so the close reaches the client only if it is written out first. Should a
            // socket ever be left with its close sent and the connection open, the client still gets to read it.
            if (socket.State == WebSocketState.CloseSent) await DrainAsync(client);
        }
        finally
        {
            clients.TryRemove(id, out _);
            Interlocked.Decrement(ref reserved);
            client.StopSending();
            await sending;
            socket.Dispose();
            client.Ended.TrySetResult();
            BroadcastOnline();
        }
    }

    /// <summary>Sends a close frame to every client and waits until each has answered it (or broken off).</summary>
    public Task CloseAllAsync() =>
        Task.WhenAll(clients.Values.Select(async c =>
        {
            await c.CloseAsync(WebSocketCloseStatus.EndpointUnavailable, "server stopping");
            await c.Ended.Task;
        }));

    /// <summary>Aborts the sockets that did not finish closing.</summary>
    public void AbortAll()
    {
        foreach (var c in clients.Values) c.Socket.Abort();
    }

    /// <summary>The name as given without control characters, trimmed and cut to <see cref="MaxNameLength"/>; "Player N" when nothing is left.</summary>
    internal static string PlayerName(string? requested, long id)
    {
        var clean = new StringBuilder();
        foreach (var rune in (requested ?? "").EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune.Value == 0xFFFD) continue;
            if (clean.Length + rune.Utf16SequenceLength > MaxNameLength) break;
            clean.Append(rune.ToString());
        }
        var name = clean.ToString().Trim();
        return name.Length > 0 ? name : "Player " + id;
    }

    private void Say(byte[] line)
    {
        lock (history)
        {
            history.Enqueue(line);
            if (history.Count > HistoryLength) history.Dequeue();
            Broadcast(line);
        }
    }

    private void BroadcastOnline() => Broadcast(JsonSerializer.SerializeToUtf8Bytes(new OnlineCount("online", clients.Count), LobbyJson.Default.OnlineCount));

    private void Broadcast(byte[] message)
    {
        foreach (var c in clients.Values) c.Enqueue(message);
    }

    /// <summary>The next text message, or null when the client closed or broke a limit (the close is answered here).</summary>
    private async Task<string?> ReceiveTextAsync(Client client)
    {
        var buffer = new byte[4096];
        using var message = new MemoryStream();
        using var idle = new CancellationTokenSource(limits.IdleTimeout, time);
        while (true)
        {
            WebSocketReceiveResult result;
            try
            {
                result = await client.Socket.ReceiveAsync(buffer, idle.Token);
            }
            catch (OperationCanceledException) when (idle.IsCancellationRequested)
            {
                // A cancelled receive leaves the socket aborted; the player is gone either way.
                if (logger.IsEnabled(LogLevel.Information))
                    logger.LogInformation("websocket player {Name} idle for {Seconds} s, disconnected", client.Name, limits.IdleTimeout.TotalSeconds);
                return null;
            }
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // Echo the client's status and reason, as game servers do.
                await client.CloseAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, result.CloseStatusDescription);
                return null;
            }
            if (message.Length + result.Count > limits.MaxMessageBytes)
            {
                await CloseAndDrainAsync(client, WebSocketCloseStatus.MessageTooBig, $"messages are limited to {limits.MaxMessageBytes} bytes");
                return null;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            if (result.MessageType == WebSocketMessageType.Text) return DecodeOrNull(message) ?? await RejectInvalidTextAsync(client);
            message.SetLength(0); // binary messages are not part of the game protocol
        }
    }

    private static string? DecodeOrNull(MemoryStream message)
    {
        try
        {
            return StrictUtf8.GetString(message.GetBuffer(), 0, (int)message.Length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private async Task<string?> RejectInvalidTextAsync(Client client)
    {
        await CloseAndDrainAsync(client, WebSocketCloseStatus.InvalidPayloadData, "text message is not valid UTF-8");
        return null;
    }

    /// <summary>
    /// Sends the close and reads on, discarding, until the client answers it (bounded by the idle time-out): a client
    /// still sending, such as one in the middle of an oversized message, then reads the close code instead of meeting
    /// a connection cut under its send.
    /// </summary>
    private async Task CloseAndDrainAsync(Client client, WebSocketCloseStatus status, string reason)
    {
        await client.CloseAsync(status, reason);
        await DrainAsync(client);
    }

    /// <summary>Reads on, discarding, until the client answers the close already sent (bounded by the drain time-out).</summary>
    private async Task DrainAsync(Client client)
    {
        var discard = new byte[16 * 1024];
        using var deadline = new CancellationTokenSource(DrainTimeout, time);
        try
        {
            while (client.Socket.State == WebSocketState.CloseSent)
                if ((await client.Socket.ReceiveAsync(discard, deadline.Token)).MessageType == WebSocketMessageType.Close) break;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The client broke off or never answered: nothing more to wait for.
        }
    }

    // How long a refused client gets to read the close and answer it.
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(10);


    /// <summary>At most <c>perSecond</c> messages in any one-second window.</summary>
    private sealed class RateWindow(int perSecond, TimeProvider time)
    {
        private readonly Queue<long> stamps = new();

        public bool Allow()
        {
            long now = time.GetTimestamp();
            long second = time.TimestampFrequency;
            while (stamps.Count > 0 && now - stamps.Peek() >= second) stamps.Dequeue();
            if (stamps.Count >= perSecond) return false;
            stamps.Enqueue(now);
            return true;
        }
    }

    private sealed class Client(WebSocket socket, string name, int maxQueued) : IDisposable
    {
        private readonly SemaphoreSlim sendLock = new(1, 1);
        private readonly Channel<byte[]> outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(maxQueued) { SingleReader = true });

        public WebSocket Socket => socket;

        public string Name => name;

        /// <summary>Completed when the client's receive loop has ended.</summary>
        public TaskCompletionSource Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Dispose() => sendLock.Dispose();

        /// <summary>Queues a message; a client whose queue is full reads too slowly and is cut off.</summary>
        public void Enqueue(byte[] message)
        {
            if (!outgoing.Writer.TryWrite(message) && socket.State == WebSocketState.Open) socket.Abort();
        }

        public void StopSending() => outgoing.Writer.TryComplete();

        public async Task SendLoopAsync(ILogger logger)
        {
            try
            {
                await foreach (var message in outgoing.Reader.ReadAllAsync())
                {
                    using var timeout = new CancellationTokenSource(SendTimeout);
                    await sendLock.WaitAsync(timeout.Token);
                    try
                    {
                        if (socket.State != WebSocketState.Open) continue;
                        await socket.SendAsync(message, WebSocketMessageType.Text, true, timeout.Token);
                    }
                    finally
                    {
                        sendLock.Release();
                    }
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
                if (logger.IsEnabled(LogLevel.Debug)) logger.LogDebug("websocket player {Name}: send failed: {Message}", name, e.Message);
                socket.Abort();
            }
        }

        public async Task CloseAsync(WebSocketCloseStatus status, string? reason)
        {
            using var timeout = new CancellationTokenSource(SendTimeout);
            try
            {
                await sendLock.WaitAsync(timeout.Token);
                try
                {
                    if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                        await socket.CloseOutputAsync(status, reason, timeout.Token);
                }
                finally
                {
                    sendLock.Release();
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
                socket.Abort();
            }
        }
    }
}
