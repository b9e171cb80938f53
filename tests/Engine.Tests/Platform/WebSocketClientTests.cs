/*
 * Drives WebSocketClient against servers in this process and checks the events it raises. A
 * Recorder builds a client with its own queue and writes each event as a string such as
 * "closed:1000:Bye!". The test calls Connect, then pumps the queue until a condition holds and
 * compares the recorded list, while the server's handler runs in the background. The tests stay
 * synchronous because an await could resume on another thread, which the Recorder would count as
 * off-thread delivery. The last tests check proxy choice and URL validation without connecting.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Platform;

public class WebSocketClientTests
{
    /// <summary>A client whose events are written down, in order, by the thread that pumps its queue.</summary>
    private sealed class Recorder
    {
        public readonly MainThreadQueue Queue = new();
        public readonly List<string> Events = [];
        public readonly WebSocketClient Client;
        /// <summary>
        /// The thread that builds the recorder must also pump it, or every event is counted as
        /// off-thread.
        /// </summary>
        private readonly int _thread = Environment.CurrentManagedThreadId;
        /// <summary>
        /// Once set it stays set, so a single assertion at the end of a test covers all earlier
        /// events.
        /// </summary>
        public bool OffThread;

        public Recorder(Uri url, WebSocketClientOptions? options = null)
        {
            // The handlers are attached here, before a test can call Connect, so the first event
            // can't be missed.
            Client = new WebSocketClient(url, options, Queue);
            Client.Opened += () => Note("open");
            Client.TextReceived += text => Note("text:" + text);
            Client.Closed += (code, reason) => Note($"closed:{code}:{reason}");
            Client.Failed += error => Note("error:" + error);
        }

        private void Note(string e)
        {
            if (Environment.CurrentManagedThreadId != _thread) OffThread = true;
            Events.Add(e);
        }

        /// <summary>Drains the queue as a frame would until <paramref name="done"/> holds, within ten seconds.</summary>
        public void PumpUntil(Func<bool> done, string what)
        {
            // The condition is checked after each drain and before the deadline, so an event
            // delivered by the last drain still counts. The short sleep gives the background
            // threads time to work.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (true)
            {
                Queue.Drain();
                if (done()) return;
                if (DateTime.UtcNow > deadline) Assert.Fail($"timed out waiting until {what}; events: {string.Join(" | ", Events.Select(Short))}");
                Thread.Sleep(1);
            }
        }

        /// <summary>
        /// Covers both ways to end, closed and failed. Tests read the last event right afterwards,
        /// so they rely on it having been recorded by the time HasEnded is seen.
        /// </summary>
        public void PumpUntilEnded() => PumpUntil(() => Client.HasEnded, "the connection ended");

        /// <summary>
        /// Keeps a message of tens of thousands of characters from flooding the failure text.
        /// </summary>
        private static string Short(string e) => e.Length > 80 ? e[..80] + "..." : e;
    }

    /// <summary>Echoes each whole message back in 4 KB frames and answers a close with the client's status.</summary>
    private static async Task EchoAsync(Stream stream, string head, CancellationToken token)
    {
        using var socket = await RawWebSocketServer.AcceptAsync(stream, head, token);
        // A message longer than the buffer arrives in several results, which are collected in the
        // stream until EndOfMessage and only then echoed.
        var buffer = new byte[8192];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, token);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // The client's close has already been received, so only the answering half is
                // sent. A close without a status is answered as a normal closure.
                await socket.CloseOutputAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, result.CloseStatusDescription, token);
                return;
            }
            message.Write(buffer, 0, result.Count);
            if (!result.EndOfMessage) continue;
            var bytes = message.ToArray();
            message.SetLength(0);
            // Testing for at == 0 lets an empty message through once, as one empty final frame.
            // For 5000 bytes the loop sends 4096 with the end flag false, then 904 with it true.
            for (int at = 0; at < bytes.Length || at == 0; at += 4096)
            {
                int count = Math.Min(4096, bytes.Length - at);
                await socket.SendAsync(bytes.AsMemory(at, count), WebSocketMessageType.Text, at + count >= bytes.Length, token);
                if (bytes.Length == 0) break;
            }
        }
    }

    [Fact]
    public void TextOfAnyLengthComesBackWholeInOrderOnThePumpingThread()
    {
        using var server = new RawWebSocketServer(EchoAsync);
        var r = new Recorder(server.Url);
        // 40,000 letters and two characters of three bytes each make 40,006 bytes, echoed in ten
        // frames. The client has to join them into one event.
        var big = string.Concat(Enumerable.Range(0, 40_000).Select(i => (char)('a' + i % 26))) + "你好";
        r.Client.Connect();
        r.PumpUntil(() => r.Client.IsOpen, "open");
        r.Client.Send("one");
        r.Client.Send("");
        r.Client.Send(big);
        r.Client.Send("three");
        // Five events are the opening plus four echoes; the empty message must produce its own
        // event too.
        r.PumpUntil(() => r.Events.Count == 5, "four echoes");
        Assert.Equal(["open", "text:one", "text:", "text:" + big, "text:three"], r.Events);
        Assert.False(r.OffThread);

        r.Client.Close(1000, "Bye!");
        r.PumpUntilEnded();
        Assert.Equal("closed:1000:Bye!", r.Events[^1]);
        Assert.False(r.Client.IsOpen);
    }

    [Fact]
    public void AThousandServerMessagesArriveInOrder()
    {
        using var server = new RawWebSocketServer(async (stream, head, token) =>
        {
            using var socket = await RawWebSocketServer.AcceptAsync(stream, head, token);
            for (int i = 0; i < 1000; i++) await socket.SendAsync(Encoding.UTF8.GetBytes(i.ToString()), WebSocketMessageType.Text, true, token);
            await socket.CloseOutputAsync(WebSocketCloseStatus.EndpointUnavailable, "server stopping", token);
            // Waits for the client's answer to the close, so that the socket isn't disposed while
            // messages may still be on their way.
            await socket.ReceiveAsync(new byte[64], token);
        });
        var r = new Recorder(server.Url);
        r.Client.Connect();
        r.PumpUntilEnded();
        // Skips the "open" event. The close must come after all the messages, even though the
        // server sends it straight behind them.
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => "text:" + i), r.Events.Skip(1).Take(1000));
        Assert.Equal("closed:1001:server stopping", r.Events[^1]);
    }

    [Fact]
    public void AMessageAboveTheCapClosesWith1009AndReportsAnError()
    {
        WebSocketCloseStatus? seen = null;
        using var server = new RawWebSocketServer(async (stream, head, token) =>
        {
            using var socket = await RawWebSocketServer.AcceptAsync(stream, head, token);
            try
            {
                // 64 KB against a cap of 16 KB (16,384 bytes). The server then reads on to learn
                // which close status the client sends.
                await socket.SendAsync(new byte[64 * 1024], WebSocketMessageType.Text, true, token);
                var result = await socket.ReceiveAsync(new byte[64], token);
                seen = result.CloseStatus;
            }
            catch (WebSocketException) { }
        });
        var r = new Recorder(server.Url, new WebSocketClientOptions { MaxMessageBytes = 16 * 1024 });
        r.Client.Connect();
        r.PumpUntilEnded();
        Assert.StartsWith("error:a message of more than 16384 bytes", r.Events[^1]);
        Assert.DoesNotContain(r.Events, e => e.StartsWith("text:", StringComparison.Ordinal));
        // The handler stores the status on its own thread, possibly after the client has already
        // ended, so the test has to wait for it separately.
        SpinWait.SpinUntil(() => seen is not null, TimeSpan.FromSeconds(10));
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, seen);
    }

    [Fact]
    public void AnInvalidUtf8TextFrameEndsTheConnectionWithAnError()
    {
        // 0xC3 opens a two-byte sequence and 0x28 can't continue one, so decoding must fail. The
        // receive that follows only keeps the connection open, leaving it to the client to end it.
        using var server = new RawWebSocketServer(async (stream, head, token) =>
        {
            using var socket = await RawWebSocketServer.AcceptAsync(stream, head, token);
            // An unmasked final text frame holding 0xC3 0x28, which is not UTF-8; written under the socket.
            await stream.WriteAsync(new byte[] { 0x81, 0x02, 0xC3, 0x28 }, token);
            await socket.ReceiveAsync(new byte[64], token);
        });
        var r = new Recorder(server.Url);
        r.Client.Connect();
        r.PumpUntilEnded();
        Assert.Equal("open", r.Events[0]);
        Assert.StartsWith("error:", r.Events[^1]);
        // Just the opening and the error: no text event with replacement characters and no
        // additional close event.
        Assert.Equal(2, r.Events.Count);
    }

    /// <summary>
    /// Each entry pairs a name, used in the failure message, with what the server does instead of
    /// completing the handshake.
    /// </summary>
    public static TheoryData<string, Func<Stream, string, CancellationToken, Task>> BrokenHandshakes => new()
    {
        { "closed mid-handshake", (stream, _, _) => { stream.Close(); return Task.CompletedTask; } },
        { "not a websocket answer", async (stream, _, token) => await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n"u8.ToArray(), token) },
        { "half an answer then gone", async (stream, _, token) => await stream.WriteAsync("HTTP/1.1 101 Switch"u8.ToArray(), token) },
    };

    [Theory]
    [MemberData(nameof(BrokenHandshakes))]
    public void ABrokenHandshakeIsOneErrorEvent(string what, Func<Stream, string, CancellationToken, Task> answer)
    {
        using var server = new RawWebSocketServer(answer);
        var r = new Recorder(server.Url);
        r.Client.Connect();
        r.PumpUntilEnded();
        // Exactly one event is allowed, so a failed handshake must not raise "open" before the
        // error or "closed" after it.
        Assert.True(r.Events is [var only] && only.StartsWith("error:", StringComparison.Ordinal), what + ": " + string.Join(" | ", r.Events));
    }

    [Fact]
    public void ARefusedPortIsAnErrorEvent()
    {
        int port;
        // The block releases the port before the client tries it, leaving a number on which
        // nothing listens.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var r = new Recorder(new Uri($"ws://127.0.0.1:{port}/websocket"));
        r.Client.Connect();
        r.PumpUntilEnded();
        Assert.Single(r.Events);
        Assert.StartsWith("error:", r.Events[0]);
    }

    [Fact]
    public void AbortingWhileTheHandshakeHangsEndsWithTheAbortAsTheError()
    {
        // The server never answers the handshake, so only Abort can end the attempt. Its text must
        // be reported instead of whatever exception the interrupted connect raises.
        using var server = new RawWebSocketServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        var r = new Recorder(server.Url);
        r.Client.Connect();
        r.Client.Abort("gave up");
        r.PumpUntilEnded();
        Assert.Equal(["error:gave up"], r.Events);
    }

    [Fact]
    public void ACloseRightAfterASendLetsTheMessageGoFirst()
    {
        var received = new List<string>();
        using var server = new RawWebSocketServer(async (stream, head, token) =>
        {
            using var socket = await RawWebSocketServer.AcceptAsync(stream, head, token);
            // 1 MiB holds the 500,000-byte message whole, so each part is received directly behind
            // the previous one at offset length.
            var buffer = new byte[1 << 20];
            while (true)
            {
                int length = 0;
                WebSocketReceiveResult result;
                do
                {
                    // The overload that takes memory returns a struct, converted here to the class
                    // that the loop declares. The var pattern matches any value, so the null
                    // branch is never taken.
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), token) is var v ? new WebSocketReceiveResult(v.Count, v.MessageType, v.EndOfMessage) : null!;
                    length += result.Count;
                }
                while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // The converted result carries no close status, so it is read from the socket.
                    await socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, socket.CloseStatusDescription, token);
                    return;
                }
                lock (received) received.Add(Encoding.UTF8.GetString(buffer, 0, length));
            }
        });
        var r = new Recorder(server.Url);
        r.Client.Connect();
        r.PumpUntil(() => r.Client.IsOpen, "open");
        var large = new string('z', 500_000);
        r.Client.Send(large);
        r.Client.Close(1000, "Bye!");
        // Queued after Close, this text must be dropped: the server's list may hold only the large
        // message sent before it.
        r.Client.Send("after the close");
        r.PumpUntilEnded();
        Assert.Equal("closed:1000:Bye!", r.Events[^1]);
        lock (received) Assert.Equal([large], received);
    }

    [Fact]
    public void WssValidatesTheServerCertificate()
    {
        // The certificate is self-signed, so validation must reject it: one error and no "open"
        // event.
        using var server = new RawWebSocketServer(EchoAsync, RawWebSocketServer.SelfSigned());
        var r = new Recorder(server.Url);
        r.Client.Connect();
        r.PumpUntilEnded();
        Assert.Single(r.Events);
        Assert.StartsWith("error:", r.Events[0]);
    }

    /// <summary>
    /// Stands in for the system proxy with fixed answers. Asked keeps the address passed to
    /// GetProxy and stays null if the proxy is bypassed before that call.
    /// </summary>
    private sealed class FixedProxy(Uri? address, bool bypass) : IWebProxy
    {
        public ICredentials? Credentials { get; set; } = new NetworkCredential("player", "secret");
        public Uri? GetProxy(Uri destination) { Asked = destination; return address; }
        public bool IsBypassed(Uri host) => bypass;
        public Uri? Asked;
    }

    /// <summary>
    /// ws is looked up as http and wss as https, with host, port and path kept. In the bypass row
    /// GetProxy must not be called at all; in the last row it is called, answers null, and no proxy
    /// is chosen.
    /// </summary>
    [Theory]
    [InlineData("ws://game.example:9000/websocket", "http://proxy.example:3128/", false, "http://game.example:9000/websocket", "http://proxy.example:3128/")]
    [InlineData("wss://game.example/websocket", "http://proxy.example:3128/", false, "https://game.example/websocket", "http://proxy.example:3128/")]
    [InlineData("ws://game.example/websocket", "http://proxy.example:3128/", true, null, null)]
    [InlineData("ws://game.example/websocket", null, false, "http://game.example/websocket", null)]
    public void TheSystemProxyIsAskedAsForHttpAndUsedWithItsCredentials(string url, string? proxy, bool bypass, string? asked, string? used)
    {
        var system = new FixedProxy(proxy is null ? null : new Uri(proxy), bypass);
        var chosen = WebSocketClient.SystemProxyFor(new Uri(url), system);
        Assert.Equal(asked, system.Asked?.ToString());
        Assert.Equal(used, (chosen as WebProxy)?.Address?.ToString());
        if (chosen is not null) Assert.Same(system.Credentials, chosen.Credentials);
    }

    /// <summary>
    /// One URL has the wrong scheme, the other has no host. The constructor itself throws, so such
    /// a mistake surfaces at once and not as a Failed event.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/websocket")]
    [InlineData("/websocket")]
    public void OnlyAbsoluteWsUrlsAreAccepted(string url) =>
        Assert.Throws<ArgumentException>(() => new WebSocketClient(new Uri(url, UriKind.RelativeOrAbsolute)));
}
