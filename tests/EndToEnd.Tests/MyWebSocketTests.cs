/*
 * Drives the scripts' WebSocket component through opening, sending, closing, refusal and
 * destruction against a lobby server hosted in the test process. Each test owns a Rig, which
 * starts the server, points ShellConfig at it and steps the world by hand. Callbacks land in Calls
 * as tagged strings and log output lands in Log, so both can be checked for content and order. A
 * test acts on the socket, then uses StepUntil to run frames until the awaited callback or state
 * appears.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using GameShell.ContentServer;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.EndToEnd.Tests;

/// <summary>The scripts' WebSocket component against the real lobby server, frame by frame.</summary>
public sealed class MyWebSocketTests
{
    /// <summary>A world, the lobby server, the component after its first frame, and the callbacks written down in order.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("gameshell-socket-").FullName;
        public readonly World World = new(new ManualClock(1.0 / 60));
        /// <summary>
        /// The full name is needed because the field itself is called Log and would hide the type.
        /// Field initializers run before the constructor body, so the capture already listens when
        /// the server and component start.
        /// </summary>
        public readonly MemoryLogSink Log = GameShell.Engine.Platform.Log.Capture();
        public readonly ContentServerHost Server;
        public readonly MyWebSocket Socket;
        public readonly List<string> Calls = [];

        public Rig()
        {
            // Blocking on purpose: the world belongs to this thread.
            Server = ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = _folder }).GetAwaiter().GetResult();
            // The address is known only once the server has started, and it is static state that
            // each new Rig overwrites. A relative URL passed to Connect is resolved against it.
            ShellConfig.WebSocketUrl = Server.WebSocketUrl;
            Socket = MyWebSocket.Instance;
            World.Step();
        }

        /// <summary>
        /// Each callback adds one string, prefixed by the tag so that two starts can be told apart:
        /// with tag "2:" a received line becomes "2:recv:" plus its text.
        /// </summary>
        public void Connect(string? url = null, string tag = "") =>
            Socket.startConnetct(url ?? Server.WebSocketUrl, () => Calls.Add(tag + "ok"), m => Calls.Add(tag + "error:" + m), m => Calls.Add(tag + "recv:" + m));

        /// <summary>Steps frames until the condition holds, waiting for the network in between; twenty seconds at most.</summary>
        public void StepUntil(Func<bool> condition, string what)
        {
            // The condition is tested before each step, so one that already holds runs no frame.
            // The clock is real time, not the world's manual clock.
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > 20) Assert.Fail($"timed out until {what}; calls: {string.Join(" | ", Calls)}");
                World.Step();
                // Sleeps only when the world's queue is empty, so queued work runs without delay
                // while an idle loop still gives the network time.
                if (World.Queue.PendingCount == 0) Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            // The world goes before the server it talks to, and the log capture goes after both,
            // so lines written during their teardown are still captured. The folder goes last,
            // once the server that used it has stopped.
            World.Dispose();
            Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Log.Dispose();
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AConnectionOpensCarriesTextAndDoCloseEndsItWithTheClosedWarning()
    {
        using var rig = new Rig();
        Assert.Same(rig.Socket, MyWebSocket.getInstance());
        Assert.Contains("WebSocket init ok...", rig.Log.Lines);

        rig.Connect();
        Assert.Contains("wss Connecting..." + rig.Server.WebSocketUrl, rig.Log.Lines);
        rig.StepUntil(() => rig.Socket.isConnect, "open");
        Assert.Equal("ok", rig.Calls[0]);
        Assert.Contains("WebSocket Open!", rig.Log.Lines);

        rig.Socket.SendMsg("hi 你好");
        rig.StepUntil(() => rig.Calls.Any(c => c.Contains("\"text\":\"hi \\u4F60\\u597D\"", StringComparison.Ordinal)), "the line comes back");
        Assert.Contains("SendMsg:hi 你好", rig.Log.Lines);

        rig.Socket.DoClose();
        // A close, even a normal one with code 1000, arrives through the error callback carrying
        // the close reason.
        rig.StepUntil(() => rig.Calls[^1].StartsWith("error:", StringComparison.Ordinal), "the closed event");
        Assert.Equal("error:Bye!", rig.Calls[^1]);
        Assert.False(rig.Socket.isConnect);
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "WebSocket closed! Code: 1000 Message: Bye!");
        Assert.Throws<NullReferenceException>(() => rig.Socket.SendMsg("after"));
        rig.Socket.DoClose(); // without a connection: nothing
    }

    [Fact]
    public void ASecondStartWhileConnectedOnlySwapsTheCallbacks()
    {
        using var rig = new Rig();
        rig.Connect(tag: "1:");
        rig.StepUntil(() => rig.Socket.isConnect, "open");
        // The second start names a different URL, yet the online count stays at 1 and "2:ok" never
        // comes: the open connection is kept and only the receiver of its messages changes.
        rig.Connect(rig.Server.WebSocketUrl + "?name=Other", tag: "2:");
        rig.Socket.SendMsg("ping");
        rig.StepUntil(() => rig.Calls.Any(c => c.StartsWith("2:recv:", StringComparison.Ordinal) && c.Contains("ping", StringComparison.Ordinal)), "the line reaches the new callback");
        Assert.Equal(1, rig.Server.OnlineCount);
        Assert.DoesNotContain("2:ok", rig.Calls);
        Assert.Single(rig.Log.Lines, l => l == "WebSocket Open!");
    }

    [Fact]
    public void ARelativeUrlGoesToTheConfiguredServer()
    {
        using var rig = new Rig();
        rig.Connect("?name=Ann");
        rig.StepUntil(() => rig.Socket.isConnect, "open");
        rig.Socket.SendMsg("x");
        rig.StepUntil(() => rig.Calls.Any(c => c.Contains("\"from\":\"Ann\"", StringComparison.Ordinal)), "Ann's line");
        Assert.Contains("wss Connecting..." + rig.Server.WebSocketUrl + "?name=Ann", rig.Log.Lines);
    }

    [Fact]
    public void ARefusedPortIsTheErrorEventAndSendMsgThenFails()
    {
        using var rig = new Rig();
        int port;
        // Port 0 lets the system pick a free port. Disposing the probe stops the listener, leaving
        // a port number where nothing should answer.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        rig.Connect($"ws://127.0.0.1:{port}/websocket");
        rig.StepUntil(() => rig.Calls.Count > 0, "the error event");
        // Assert.Single returns the sole element, so this also proves that a refused connection
        // raises one callback and no "ok".
        Assert.StartsWith("error:", Assert.Single(rig.Calls));
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("An error occured: <color=red>", StringComparison.Ordinal) && e.Message.EndsWith("</color>", StringComparison.Ordinal));
        Assert.Throws<NullReferenceException>(() => rig.Socket.SendMsg("lost"));
        // The line is logged although the call threw, so SendMsg writes its log entry before it
        // touches the connection.
        Assert.Contains("SendMsg:lost", rig.Log.Lines);
    }

    [Fact]
    public void ASixteenMegabyteMessageIsRefusedWith1009AndTheErrorCallbackHearsIt()
    {
        using var rig = new Rig();
        rig.Connect();
        rig.StepUntil(() => rig.Socket.isConnect, "open");
        // This is 16,777,216 characters, one byte each in UTF-8. Close code 1009 is the WebSocket
        // protocol's "message too big".
        rig.Socket.SendMsg(new string('x', 16 * 1024 * 1024));
        rig.StepUntil(() => rig.Calls[^1].StartsWith("error:", StringComparison.Ordinal), "the close");
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("WebSocket closed! Code: 1009", StringComparison.Ordinal));
        Assert.False(rig.Socket.isConnect);
    }

    /// <summary>
    /// True destroys an open connection; false destroys the component straight after the start,
    /// before any frame has run.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyingTheComponentClearsIsConnectAtOnceAndTheLastEventStillArrives(bool waitForOpen)
    {
        using var rig = new Rig();
        rig.Connect();
        if (waitForOpen) rig.StepUntil(() => rig.Socket.isConnect, "open");
        rig.Socket.SceneObject.Destroy();
        // No frame is stepped between Destroy and this check, so the flag must drop inside the
        // call itself; the callback for the connection's end may come in later frames.
        Assert.False(rig.Socket.isConnect);
        rig.StepUntil(() => rig.Calls.Count > 0 && rig.Calls[^1].StartsWith("error:", StringComparison.Ordinal), "the connection's end");
        Assert.False(rig.Socket.isConnect);
        rig.StepUntil(() => rig.Server.OnlineCount == 0, "the server sees the player gone");
    }
}
