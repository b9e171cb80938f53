using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace GameShell.ContentServer.Game;

/// <summary>
/// The sample game's WebSocket endpoint: every text message is echoed to its sender, and a message starting
/// with "broadcast:" goes unchanged to every connected client instead (the sender included). Owns the open sockets.
/// </summary>
internal sealed class GameSocketHub(int maxMessageBytes, ILogger logger)
{
    public const string BroadcastPrefix = "broadcast:";
    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(5);
    private readonly ConcurrentDictionary<long, Client> clients = new();
    private long nextId;

    public int Count => clients.Count;

    /// <summary>Serves one accepted socket until it closes or breaks.</summary>
    public async Task RunAsync(WebSocket socket)
    {
        using var client = new Client(socket);
        var id = Interlocked.Increment(ref nextId);
        clients[id] = client;
        try
        {
            while (await ReceiveTextAsync(client) is { } message)
            {
                if (message.StartsWith(BroadcastPrefix, StringComparison.Ordinal)) await BroadcastAsync(message);
                else await client.SendAsync(message);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A client that vanishes without a close frame ends here; nothing to answer.
            if (logger.IsEnabled(LogLevel.Debug)) logger.LogDebug("websocket {Id} ended abruptly: {Message}", id, e.Message);
        }
        finally
        {
            clients.TryRemove(id, out _);
            socket.Dispose();
            client.Ended.TrySetResult();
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

    private Task BroadcastAsync(string message) =>
        Task.WhenAll(clients.Values.Select(async c =>
        {
            try
            {
                await c.SendAsync(message);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
                c.Socket.Abort();
            }
        }));

    /// <summary>The next text message, or null when the client closed (the close is answered here).</summary>
    private async Task<string?> ReceiveTextAsync(Client client)
    {
        var buffer = new byte[4096];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await client.Socket.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // Echo the client's status and reason, as game servers do.
                await client.CloseAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, result.CloseStatusDescription);
                return null;
            }
            if (message.Length + result.Count > maxMessageBytes)
            {
                await client.CloseAsync(WebSocketCloseStatus.MessageTooBig, $"messages are limited to {maxMessageBytes} bytes");
                return null;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            if (result.MessageType == WebSocketMessageType.Text) return DecodeOrNull(message) ?? await RejectInvalidText(client);
            message.SetLength(0); // binary messages are not part of the game protocol
        }
    }

    private static string? DecodeOrNull(MemoryStream message)
    {
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(message.GetBuffer(), 0, (int)message.Length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static async Task<string?> RejectInvalidText(Client client)
    {
        await client.CloseAsync(WebSocketCloseStatus.InvalidPayloadData, "text message is not valid UTF-8");
        return null;
    }

    private sealed class Client(WebSocket socket) : IDisposable
    {
        private readonly SemaphoreSlim sendLock = new(1, 1);

        public WebSocket Socket => socket;

        /// <summary>Completed when the client's receive loop has ended.</summary>
        public TaskCompletionSource Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Dispose() => sendLock.Dispose();

        public async Task SendAsync(string message)
        {
            using var timeout = new CancellationTokenSource(SendTimeout);
            await sendLock.WaitAsync(timeout.Token);
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, timeout.Token);
            }
            finally
            {
                sendLock.Release();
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
