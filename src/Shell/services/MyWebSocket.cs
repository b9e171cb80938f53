using System.Diagnostics.CodeAnalysis;
using GameShell.Engine.Platform;

/// <summary>
/// The scripts' one WebSocket connection to the game server for text messages. The host adds no framing, heartbeat,
/// queueing or reconnection; the events of the connection reach the three script callbacks on the main thread.
/// </summary>
/// <remarks>It replaces the shared singleton creation; <see cref="getInstance"/> answers the component that last started.</remarks>
public class MyWebSocket : ComponentSingleton<MyWebSocket>
{
    public delegate void OnConnectOk();

    public delegate void OnReciveCall(string message);

    public delegate void OnErrorCall(string message);

    // mySocket: the component that last ran its creation or first-frame step, in the current game.
    private static readonly ContextKey<MyWebSocket?> mySocket = new("MyWebSocket.mySocket", null);
    private WebSocketClient? webSocket;
    private OnConnectOk? callOk;
    private OnErrorCall? callError;
    private OnReciveCall? callRecive;
    public bool isConnect;
    private string address = ShellConfig.WebSocketUrl;

    public static MyWebSocket? getInstance() => mySocket.Value;

    protected override void OnCreate() => mySocket.Value = this;

    protected override void OnFirstFrame()
    {
        mySocket.Value = this;
        Log.Info("WebSocket init ok...");
    }

    /// <summary>
    /// Opens a connection to <paramref name="url"/> unless one is open. An empty URL means the last one (at first the
    /// configured game server); a relative one ("?name=Ann") is taken relative to the configured game server.
    /// </summary>
    public void startConnetct(string? url, OnConnectOk callOk, OnErrorCall callError, OnReciveCall callRecive)
    {
        url = Resolve(url);
        Log.Info("wss Connecting..." + url);
        this.callOk = callOk;
        this.callError = callError;
        this.callRecive = callRecive;
        address = url;
        if (isConnect) return;

        // An earlier attempt that has not opened is given up; its events no longer reach the scripts.
        webSocket?.Abort("replaced by a new connection");
        WebSocketClient client;
        try
        {
            client = new WebSocketClient(new Uri(url, UriKind.Absolute));
        }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException)
        {
            webSocket = null;
            OnError(null, $"'{url}' is not a WebSocket URL ({ex.Message})");
            return;
        }
        webSocket = client;
        client.Opened += () => OnOpen(client);
        client.TextReceived += message => OnMessage(client, message);
        client.Closed += (code, reason) => OnClosed(client, code, reason);
        client.Failed += error => OnError(client, error);
        client.Connect();
    }

    /// <summary>Queues one text message on the current connection.</summary>
    /// <exception cref="NullReferenceException">There is no connection.</exception>
    [SuppressMessage("Usage", "CA2201", Justification = "Scripts see the null-reference error a send without a connection has always raised.")]
    public void SendMsg(string msg)
    {
        Log.Info("SendMsg:" + msg);
        var socket = webSocket ?? throw new NullReferenceException("SendMsg: there is no WebSocket connection");
        socket.Send(msg ?? "");
    }

    public void DoClose() => webSocket?.Close(1000, "Bye!");

    protected override void OnDestroy()
    {
        isConnect = false;
        webSocket?.Abort("the connection's component was destroyed");
        webSocket = null;
        base.OnDestroy();
    }

    private string Resolve(string? url)
    {
        if (string.IsNullOrEmpty(url)) return address;
        // Not Uri's own test: on Unix it reads "/path" as an absolute file name.
        if (url.Contains("://", StringComparison.Ordinal)) return url;
        return Uri.TryCreate(ShellConfig.WebSocketUrl, UriKind.Absolute, out var server) && Uri.TryCreate(server, url, out var resolved)
            ? resolved.ToString()
            : url;
    }

    private void cleanConnect() => isConnect = false;

    // A client dropped by a later startConnetct still delivers its last events; they are not this connection's.
    private bool IsDropped(WebSocketClient? client) => client is not null && webSocket is not null && !ReferenceEquals(client, webSocket);

    private void OnOpen(WebSocketClient client)
    {
        if (IsDropped(client) || !ReferenceEquals(client, webSocket)) return;
        isConnect = true;
        Log.Info("WebSocket Open!");
        callOk!();
    }

    private void OnMessage(WebSocketClient client, string message)
    {
        if (IsDropped(client)) return;
        callRecive!(message);
    }

    private void OnClosed(WebSocketClient client, int code, string reason)
    {
        if (IsDropped(client)) return;
        isConnect = false;
        Log.Warning($"WebSocket closed! Code: {(ushort)code} Message: {reason}");
        webSocket = null;
        callError!(reason);
    }

    private void OnError(WebSocketClient? client, string error)
    {
        if (IsDropped(client)) return;
        isConnect = false;
        Log.Error($"An error occured: <color=red>{error}</color>");
        webSocket = null;
        callError!(error);
    }
}
