namespace GameShell.Engine.Platform;

/// <summary>Limits and transport choices of a <see cref="WebSocketClient"/>.</summary>
public sealed class WebSocketClientOptions
{
    public const int DefaultMaxMessageBytes = 4 * 1024 * 1024;

    /// <summary>A received message larger than this closes the connection with 1009 and reports an error.</summary>
    public int MaxMessageBytes { get; init; } = DefaultMaxMessageBytes;

    /// <summary>The opening handshake fails after this long.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a close waits for the server's answer before the socket is cut off.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Client pings; zero (the default) sends none, leaving liveness to the game's own protocol.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.Zero;

    /// <summary>Use the process's system proxy (HTTP(S)_PROXY and the like) when it names one for the URL.</summary>
    public bool UseSystemProxy { get; init; } = true;
}
