using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace GameShell.ContentServer.Tests.Game;

public sealed class GameSocketTests : IAsyncLifetime
{
    private readonly TestContent content = new();
    private readonly List<ClientWebSocket> clients = [];
    private ContentServerHost host = null!;

    public async Task InitializeAsync() =>
        host = await content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, MaxWebSocketMessageBytes = 1024 });

    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        await host.DisposeAsync();
        content.Dispose();
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("")]
    [InlineData("{\"cmd\":\"move\",\"to\":[1,2]} 你好")]
    public async Task TextMessagesAreEchoedToTheSender(string message)
    {
        var client = await ConnectAsync();

        await SendAsync(client, message);

        Assert.Equal(message, await ReceiveAsync(client));
    }

    [Fact]
    public async Task ALongMessageInSeveralFramesIsEchoedWhole()
    {
        var client = await ConnectAsync();
        var message = new string('m', 1000);

        await client.SendAsync(Encoding.UTF8.GetBytes(message[..600]), WebSocketMessageType.Text, false, default);
        await client.SendAsync(Encoding.UTF8.GetBytes(message[600..]), WebSocketMessageType.Text, true, default);

        Assert.Equal(message, await ReceiveAsync(client));
    }

    [Fact]
    public async Task ABroadcastReachesEveryClientOnce()
    {
        var sender = await ConnectAsync();
        var other = await ConnectAsync();
        await Eventually.TrueAsync(() => host.OnlineCount == 2, "both clients are registered");

        await SendAsync(sender, "broadcast:round starts");
        await SendAsync(sender, "after");

        Assert.Equal("broadcast:round starts", await ReceiveAsync(other));
        Assert.Equal("broadcast:round starts", await ReceiveAsync(sender));
        Assert.Equal("after", await ReceiveAsync(sender));
    }

    [Fact]
    public async Task AClientCloseIsEchoedWithItsCodeAndReason()
    {
        var client = await ConnectAsync();

        await client.CloseAsync(WebSocketCloseStatus.NormalClosure, "Bye!", default);

        Assert.Equal(WebSocketCloseStatus.NormalClosure, client.CloseStatus);
        Assert.Equal("Bye!", client.CloseStatusDescription);
        await Eventually.TrueAsync(() => host.OnlineCount == 0, "the closed client is gone");
    }

    [Fact]
    public async Task AnAbruptDisconnectRemovesTheClientAndSparesTheOthers()
    {
        var survivor = await ConnectAsync();
        using (var raw = new TcpClient())
        {
            await raw.ConnectAsync("127.0.0.1", host.Port);
            var key = Convert.ToBase64String(new byte[16]);
            var handshake = $"GET /websocket HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n";
            await raw.GetStream().WriteAsync(Encoding.ASCII.GetBytes(handshake));
            await raw.GetStream().ReadAtLeastAsync(new byte[12], 12);
            await Eventually.TrueAsync(() => host.OnlineCount == 2, "the raw client is registered");
            raw.Client.LingerState = new LingerOption(true, 0);
        }

        await Eventually.TrueAsync(() => host.OnlineCount == 1, "the vanished client is gone");
        await SendAsync(survivor, "broadcast:still here");
        Assert.Equal("broadcast:still here", await ReceiveAsync(survivor));
    }

    [Fact]
    public async Task AMessageAboveTheLimitClosesWithMessageTooBig()
    {
        var client = await ConnectAsync();

        await SendAsync(client, new string('x', 1025));
        var result = await client.ReceiveAsync(new byte[16], default);

        Assert.Equal(WebSocketMessageType.Close, result.MessageType);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, result.CloseStatus);
    }

    [Fact]
    public async Task StoppingTheServerClosesTheClientsAsEndpointUnavailable()
    {
        var client = await ConnectAsync();
        await Eventually.TrueAsync(() => host.OnlineCount == 1, "the client is registered");

        var stop = host.StopAsync();
        var result = await client.ReceiveAsync(new byte[16], default);
        await client.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", default);
        await stop.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, result.CloseStatus);
        Assert.Equal(WebSocketState.Closed, client.State);
    }

    [Fact]
    public async Task StatusReportsTheOnlineCountAndTheMessageOfTheDay()
    {
        using var http = new HttpClient();
        await ConnectAsync();
        await ConnectAsync();
        await Eventually.TrueAsync(() => host.OnlineCount == 2, "both clients are registered");
        host.Motd = "Double points today";

        using var status = JsonDocument.Parse(await http.GetStringAsync(host.BaseUrl + "/api/status"));

        var root = status.RootElement;
        Assert.Equal("GameShell sample server", root.GetProperty("server").GetString());
        Assert.Equal(2, root.GetProperty("online").GetInt32());
        Assert.Equal("Double points today", root.GetProperty("motd").GetString());
        Assert.InRange(root.GetProperty("time").GetInt64(), DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.AddMinutes(1).ToUnixTimeMilliseconds());
    }

    [Fact]
    public async Task APlainRequestToTheSocketEndpointIsRefused()
    {
        using var http = new HttpClient();

        using var response = await http.GetAsync(host.WebSocketUrl.Replace("ws://", "http://"));

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
    }

    private async Task<ClientWebSocket> ConnectAsync()
    {
        var client = new ClientWebSocket();
        clients.Add(client);
        await client.ConnectAsync(new Uri(host.WebSocketUrl), default);
        return client;
    }

    private static Task SendAsync(ClientWebSocket client, string text) =>
        client.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, default);

    private static async Task<string> ReceiveAsync(ClientWebSocket client)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[4096];
        using var message = new MemoryStream();
        WebSocketReceiveResult result;
        do
        {
            result = await client.ReceiveAsync(buffer, timeout.Token);
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        Assert.Equal(WebSocketMessageType.Text, result.MessageType);
        return Encoding.UTF8.GetString(message.ToArray());
    }
}
