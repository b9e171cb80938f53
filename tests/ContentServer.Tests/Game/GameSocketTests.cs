/*
 * Runs the chat socket of a real server over loopback: joining, chat, history, closing, limits and
 * refusals. Each test gets its own host from InitializeAsync, with low limits that the tests
 * exceed on purpose, and two tests start a further host for other options. Most tests talk through
 * ClientWebSocket and the helpers at the end, which read messages in order and drop those not
 * asked for. Where a test must break the protocol or the connection, it writes bytes to a
 * TcpClient instead. OnlineCount is polled wherever the server may still be handling a join or a
 * leave.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using GameShell.ContentServer.Game;

namespace GameShell.ContentServer.Tests.Game;

public sealed class GameSocketTests : IAsyncLifetime
{
    private readonly TestContent content = new();
    /// <summary>
    /// ConnectAsync adds a client before connecting it, so DisposeAsync also releases one whose
    /// connect failed.
    /// </summary>
    private readonly List<ClientWebSocket> clients = [];
    private ContentServerHost host = null!;

    /// <summary>
    /// The tests depend on these numbers: 1025 bytes must exceed the message limit, 60 quick
    /// messages the rate, and 1000 clients must still fit. The history test sends HistoryLength + 5
    /// lines in one burst, which has to stay within the rate too.
    /// </summary>
    public async Task InitializeAsync() =>
        host = await content.StartAsync(o => new ContentServerOptions
        {
            ContentFolder = o.ContentFolder,
            MaxWebSocketMessageBytes = 1024,
            MaxWebSocketMessagesPerSecond = 50,
            MaxWebSocketClients = 1100,
        });

    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        await host.DisposeAsync();
        content.Dispose();
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("")]
    [InlineData("{\"cmd\":\"move\",\"to\":[1,2]} 你好 \"quoted\"\n")]
    public async Task AChatLineReachesEveryPlayerWithTheSendersName(string message)
    {
        var ann = await ConnectAsync("Ann");
        var bob = await ConnectAsync("Bob");
        // A client's connect can return before the server has counted the player, so the test
        // waits for both before anyone speaks.
        await Eventually.TrueAsync(() => host.OnlineCount == 2, "both players are registered");

        await SendAsync(ann, message);

        // The sender is checked as well, because the server sends a line back to its author.
        foreach (var player in new[] { ann, bob })
        {
            var line = await NextAsync(player, "chat");
            Assert.Equal("Ann", line.GetProperty("from").GetString());
            Assert.Equal(message, line.GetProperty("text").GetString());
        }
    }

    [Fact]
    public async Task ANewcomerFirstHearsTheRecentLinesInOrder()
    {
        var ann = await ConnectAsync("Ann");
        for (int i = 0; i < GameSocketHub.HistoryLength + 5; i++) await SendAsync(ann, "line " + i);
        // Ann's own copy of the last line shows that the server has handled the whole burst.
        // Without this wait Bob could join midway and get a different history.
        await NextAsync(ann, "chat", "line " + (GameSocketHub.HistoryLength + 4));

        var bob = await ConnectAsync("Bob");

        for (int i = 5; i < GameSocketHub.HistoryLength + 5; i++)
            Assert.Equal("line " + i, (await NextAsync(bob, "chat")).GetProperty("text").GetString());
    }

    [Fact]
    public async Task ALongMessageInSeveralFramesArrivesWholeAndInOrder()
    {
        var client = await ConnectAsync("Ann");
        var message = new string('m', 1000);

        // The false marks the message as unfinished, so the server has to join 600 and 400
        // characters before it passes on one line. The total of 1000 bytes stays under the limit
        // of 1024.
        await client.SendAsync(Encoding.UTF8.GetBytes(message[..600]), WebSocketMessageType.Text, false, default);
        await client.SendAsync(Encoding.UTF8.GetBytes(message[600..]), WebSocketMessageType.Text, true, default);
        await SendAsync(client, "after");

        Assert.Equal(message, (await NextAsync(client, "chat")).GetProperty("text").GetString());
        Assert.Equal("after", (await NextAsync(client, "chat")).GetProperty("text").GetString());
    }

    [Fact]
    public async Task JoinsAndLeavesTellEveryoneTheOnlineCountAndStatusReportsIt()
    {
        using var http = new HttpClient();
        var first = await ConnectAsync("Ann");
        // Ann's own join is announced to her too. Reading that notice here leaves the count of 2
        // as the next one in her queue.
        Assert.Equal(1, (await NextAsync(first, "online")).GetProperty("count").GetInt32());
        var second = await ConnectAsync("Bob");
        Assert.Equal(2, (await NextAsync(first, "online")).GetProperty("count").GetInt32());
        host.Motd = "Double points today";

        using (var status = JsonDocument.Parse(await http.GetStringAsync(host.BaseUrl + "/api/status")))
        {
            var root = status.RootElement;
            Assert.Equal("GameShell sample server", root.GetProperty("server").GetString());
            Assert.Equal(2, root.GetProperty("online").GetInt32());
            Assert.Equal("Double points today", root.GetProperty("motd").GetString());
        }

        await second.CloseAsync(WebSocketCloseStatus.NormalClosure, "", default);
        Assert.Equal(1, (await NextAsync(first, "online")).GetProperty("count").GetInt32());
    }

    /// <summary>
    /// Control characters are removed and outer spaces trimmed; if nothing remains, the name is
    /// built from the number passed in, here 7. The 26 letters are cut to 20, ending at "t", and
    /// the emoji, a surrogate pair, must come through whole.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("A\u0000n\nn", "Ann")]
    [InlineData("", "Player 7")]
    [InlineData(null, "Player 7")]
    [InlineData("\t\r\n", "Player 7")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("玩家😀玩家", "玩家😀玩家")]
    public void PlayerNamesAreCleanedAndBounded(string? requested, string name) =>
        Assert.Equal(name, GameSocketHub.PlayerName(requested, 7));

    [Fact]
    public async Task AClientCloseIsEchoedWithItsCodeAndReason()
    {
        var client = await ConnectAsync();

        await client.CloseAsync(WebSocketCloseStatus.NormalClosure, "Bye!", default);

        // CloseAsync returns once the server's close frame has arrived, so these two values are
        // what the server sent back and not the client's own arguments.
        Assert.Equal(WebSocketCloseStatus.NormalClosure, client.CloseStatus);
        Assert.Equal("Bye!", client.CloseStatusDescription);
        await Eventually.TrueAsync(() => host.OnlineCount == 0, "the closed client is gone");
    }

    [Fact]
    public async Task AnAbruptDisconnectRemovesTheClientAndSparesTheOthers()
    {
        var survivor = await ConnectAsync("Sam");
        using (var raw = new TcpClient())
        {
            await raw.ConnectAsync("127.0.0.1", host.Port);
            await raw.GetStream().WriteAsync(Handshake());
            // Twelve bytes cover "HTTP/1.1 101", enough to know that the server has begun its
            // answer to the handshake.
            await raw.GetStream().ReadAtLeastAsync(new byte[12], 12);
            await Eventually.TrueAsync(() => host.OnlineCount == 2, "the raw client is registered");
            // A linger time of zero makes the dispose reset the connection, so the server sees
            // neither a close frame nor an orderly end of stream.
            raw.Client.LingerState = new LingerOption(true, 0);
        }

        await Eventually.TrueAsync(() => host.OnlineCount == 1, "the vanished client is gone");
        await SendAsync(survivor, "still here");
        Assert.Equal("still here", (await NextAsync(survivor, "chat")).GetProperty("text").GetString());
    }

    [Fact]
    public async Task AMessageAboveTheLimitClosesWithMessageTooBig()
    {
        var client = await ConnectAsync();

        // One byte above MaxWebSocketMessageBytes, as each "x" is one byte in UTF-8.
        await SendAsync(client, new string('x', 1025));

        Assert.Equal(WebSocketCloseStatus.MessageTooBig, await CloseStatusAsync(client));
    }

    [Fact]
    public async Task MoreMessagesASecondThanAllowedCloseWithPolicyViolation()
    {
        var client = await ConnectAsync();

        for (int i = 0; i < 60; i++) await SendAsync(client, "spam " + i);

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await CloseStatusAsync(client));
    }

    /// <summary>
    /// In both rows the second byte has the mask bit set and the payload length below it: 0x82 is 2
    /// bytes, 0x80 is none. The four zero bytes are the mask, which leaves the payload as written.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x81, 0x82, 0, 0, 0, 0, 0xC3, 0x28 }, 1007)] // masked text frame holding 0xC3 0x28, not UTF-8
    [InlineData(new byte[] { 0x83, 0x80, 0, 0, 0, 0 }, 1002)] // a reserved opcode
    public async Task AMalformedFrameClosesThatConnectionAndTheServerServesOn(byte[] frameBytes, int status)
    {
        using var raw = new TcpClient();
        await raw.ConnectAsync("127.0.0.1", host.Port);
        var stream = raw.GetStream();
        await stream.WriteAsync(Handshake());
        // The handshake answer must be consumed to its last byte, or the frame reader below would
        // take header text for a frame.
        await ReadHeadersAsync(stream);

        await stream.WriteAsync(frameBytes);

        try
        {
            var frame = await ReadFrameSkippingTextAsync(stream);
            // 0x88 is a final frame with the close opcode. Its payload starts with the status,
            // high byte first: 0x03 0xEA gives 768 + 234 = 1002.
            Assert.Equal(0x88, frame[0]);
            Assert.Equal(status, frame[2] << 8 | frame[3]);
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            // Both are answered by the platform's WebSocket itself, before the server sees the message: it queues the
            // close (1002, or 1007 for text that is not UTF-8) and aborts the connection at once, and on a busy machine
            // the abort can drop the close before it was written out. The connection ended either way.
        }
        // A fresh player must still be able to join and chat, whichever way the broken connection
        // ended.
        var other = await ConnectAsync("Ann");
        await SendAsync(other, "still serving");
        Assert.Equal("still serving", (await NextAsync(other, "chat")).GetProperty("text").GetString());
    }

    [Fact]
    public async Task APlayerWhoSendsNothingIsDisconnectedAfterTheIdleTimeOut()
    {
        // Uses a host of its own, because the shared one does not set this short time-out and the
        // other tests should not run under it.
        await using var idleHost = await content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, WebSocketIdleTimeout = TimeSpan.FromSeconds(1) });
        var quiet = new ClientWebSocket();
        clients.Add(quiet);
        await quiet.ConnectAsync(new Uri(idleHost.WebSocketUrl), default);
        // The count also starts at 0, so without first seeing 1 the next wait could pass before
        // the player had joined.
        await Eventually.TrueAsync(() => idleHost.OnlineCount == 1, "the player is registered");

        await Eventually.TrueAsync(() => idleHost.OnlineCount == 0, "the idle player is gone");
    }

    [Fact]
    public async Task ConnectionsBeyondTheLimitAreRefusedWhileTheOthersStay()
    {
        await using var small = await content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, MaxWebSocketClients = 2 });
        for (int i = 0; i < 2; i++)
        {
            var ok = new ClientWebSocket();
            clients.Add(ok);
            await ok.ConnectAsync(new Uri(small.WebSocketUrl), default);
        }
        using var refused = new ClientWebSocket();

        // The server refuses during the HTTP handshake, so the connect itself throws, and the
        // status can only be read from the exception's message.
        var error = await Assert.ThrowsAsync<WebSocketException>(() => refused.ConnectAsync(new Uri(small.WebSocketUrl), default));

        Assert.Contains("503", error.Message);
        Assert.Equal(2, small.OnlineCount);
    }

    [Fact]
    public async Task AThousandConnectionsAndSilentSlowClientsLeaveContentAndChatServed()
    {
        // None of these clients reads while the others join, so online notices can pile up for
        // each of them. The file request and the chat line must get through all the same.
        var silent = await Task.WhenAll(Enumerable.Range(0, 1000).Select(_ => ConnectAsync()));
        await Eventually.TrueAsync(() => host.OnlineCount == 1000, "a thousand players are registered");
        using var http = new HttpClient();

        var file = await http.GetAsync(host.ContentUrl("edit") + "ab_hash.txt");
        var talker = silent[0];
        await SendAsync(talker, "anyone?");

        Assert.True(file.IsSuccessStatusCode);
        // The talker only now starts to read, and NextAsync skips the waiting online notices until
        // the chat line comes, all within its ten seconds.
        Assert.Equal("anyone?", (await NextAsync(talker, "chat")).GetProperty("text").GetString());
    }

    [Fact]
    public async Task StoppingTheServerClosesTheClientsAsEndpointUnavailable()
    {
        var client = await ConnectAsync();
        await Eventually.TrueAsync(() => host.OnlineCount == 1, "the client is registered");

        // Not awaited yet: the client must first read the server's close and answer it, and
        // awaiting here would keep it from doing so.
        var stop = host.StopAsync();
        var status = await CloseStatusAsync(client);
        // Sends the client's half of the close without waiting for more. With the server's close
        // already received, this brings the state to Closed.
        await client.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", default);
        await stop.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, status);
        Assert.Equal(WebSocketState.Closed, client.State);
    }

    [Fact]
    public async Task APlainRequestToTheSocketEndpointIsRefused()
    {
        using var http = new HttpClient();

        // The same address over plain HTTP, so the GET carries no upgrade headers.
        using var response = await http.GetAsync(host.WebSocketUrl.Replace("ws://", "http://"));

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// Without a name the query is left out altogether, so the server has to choose one. A given
    /// name is escaped, which lets spaces or other scripts pass through the address.
    /// </summary>
    private async Task<ClientWebSocket> ConnectAsync(string? name = null)
    {
        var client = new ClientWebSocket();
        lock (clients) clients.Add(client);
        var url = host.WebSocketUrl + (name is null ? "" : "?name=" + Uri.EscapeDataString(name));
        await client.ConnectAsync(new Uri(url), default);
        return client;
    }

    /// <summary>
    /// The upgrade request as raw bytes, for tests that need the bare socket afterwards. The blank
    /// line at the end completes the request; without it the server would go on waiting for
    /// headers.
    /// </summary>
    private static byte[] Handshake() => Encoding.ASCII.GetBytes(
        $"GET /websocket HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: {Convert.ToBase64String(new byte[16])}\r\nSec-WebSocket-Version: 13\r\n\r\n");

    private static async Task ReadHeadersAsync(NetworkStream stream)
    {
        // Reads one byte at a time up to the blank line. A larger read could swallow the start of
        // the first frame, which may follow the headers directly.
        var seen = new List<byte>();
        var one = new byte[1];
        while (seen.Count < 4 || !seen.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
        {
            await stream.ReadExactlyAsync(one);
            seen.Add(one[0]);
        }
    }

    /// <summary>The next frame that is not a server text frame (the online notices), as its first bytes.</summary>
    private static async Task<byte[]> ReadFrameSkippingTextAsync(NetworkStream stream)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            var head = new byte[2];
            await stream.ReadExactlyAsync(head, timeout.Token);
            // The low seven bits hold the length. The value 126 means that the real length follows
            // in two bytes, high byte first: 0x01 0x2C is 256 + 44 = 300.
            int length = head[1] & 0x7F;
            if (length == 126)
            {
                var ext = new byte[2];
                await stream.ReadExactlyAsync(ext, timeout.Token);
                length = ext[0] << 8 | ext[1];
            }
            var body = new byte[length];
            await stream.ReadExactlyAsync(body, timeout.Token);
            // Skipped only after its body has been read, so the stream stands at the start of the
            // next frame.
            if (head[0] == 0x81) continue;
            // The extended length bytes are left out, so the payload always starts at index 2,
            // where the caller looks for the close status.
            return [head[0], head[1], .. body];
        }
    }

    private static Task SendAsync(ClientWebSocket client, string text) =>
        client.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, default);

    /// <summary>Reads messages until a chat line with <paramref name="text"/> arrives.</summary>
    private static async Task NextAsync(ClientWebSocket client, string type, string text)
    {
        // Other chat lines on the way are consumed and lost. Each pass has its own ten seconds, as
        // the time-out belongs to the inner call.
        while ((await NextAsync(client, type)).GetProperty("text").GetString() != text) { }
    }

    /// <summary>Reads messages until one of <paramref name="type"/> arrives.</summary>
    private static async Task<JsonElement> NextAsync(ClientWebSocket client, string type)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            var (kind, text) = await ReceiveAsync(client, timeout.Token);
            // A close from the server fails the test here, where the loop would otherwise try to
            // parse its empty text as JSON.
            Assert.Equal(WebSocketMessageType.Text, kind);
            var message = JsonDocument.Parse(text).RootElement.Clone();
            if (message.GetProperty("type").GetString() == type) return message;
        }
    }

    /// <summary>Reads until the server's close frame and returns its status.</summary>
    private static async Task<WebSocketCloseStatus?> CloseStatusAsync(ClientWebSocket client)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            try
            {
                var (kind, _) = await ReceiveAsync(client, timeout.Token);
                if (kind == WebSocketMessageType.Close) return client.CloseStatus;
            }
            catch (WebSocketException)
            {
                // The connection can break instead of closing in order. The status is then that of
                // a close frame already received, or null if there was none, which fails the
                // caller's comparison.
                return client.CloseStatus;
            }
        }
    }

    private static async Task<(WebSocketMessageType, string)> ReceiveAsync(ClientWebSocket client, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        using var message = new MemoryStream();
        WebSocketReceiveResult result;
        // One message may come in several pieces, so they are gathered as bytes and decoded once
        // at the end. Decoding each piece alone could split a character of several bytes.
        do
        {
            result = await client.ReceiveAsync(buffer, cancel);
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        return (result.MessageType, Encoding.UTF8.GetString(message.ToArray()));
    }
}
