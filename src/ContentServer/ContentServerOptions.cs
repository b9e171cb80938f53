using Microsoft.Extensions.Logging;

namespace GameShell.ContentServer;

/// <summary>What a <see cref="ContentServerHost"/> serves and where it listens.</summary>
public sealed class ContentServerOptions
{
    /// <summary>Content build folder: one platform's files directly, or one sub-folder per platform.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>IP address to bind; loopback unless the caller decides otherwise.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>TCP port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Platform names accepted in content URLs.</summary>
    public IReadOnlyCollection<string> Platforms { get; init; } = ["android", "ios", "edit"];

    /// <summary>Gate answer file; null means "gate.json" in the content folder.</summary>
    public string? GateFile { get; init; }

    /// <summary>Message of the day reported by the status endpoint (changeable at run time on the host).</summary>
    public string Motd { get; init; } = DefaultMotd;

    public const string DefaultMotd = "Welcome to the GameShell sample server.";

    /// <summary>Generated players on the sample leaderboard (the asking player comes on top of them); 0 serves an empty board.</summary>
    public int LeaderboardSize { get; init; } = 5000;

    public long MaxRequestBodyBytes { get; init; } = 64 * 1024;

    public int MaxRequestHeaderBytes { get; init; } = 32 * 1024;

    public int MaxWebSocketMessageBytes { get; init; } = 64 * 1024;

    /// <summary>A connection that sends nothing for this long (before or between requests) is closed.</summary>
    public TimeSpan IdleConnectionTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A request whose headers have not all arrived after this long is cut off.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A lobby player who sends more messages than this within one second is disconnected (1008).</summary>
    public int MaxWebSocketMessagesPerSecond { get; init; } = 20;

    /// <summary>A lobby player who sends nothing for this long is disconnected.</summary>
    public TimeSpan WebSocketIdleTimeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Lobby connections beyond this are refused with 503.</summary>
    public int MaxWebSocketClients { get; init; } = 4096;

    /// <summary>How many requests the in-memory request log keeps (oldest dropped first).</summary>
    public int RequestLogCapacity { get; init; } = 1000;

    /// <summary>Logger factory of the embedding program; null logs to the console at <see cref="MinimumLogLevel"/>.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Clock for fault delays, slow drips and the status time; tests pass a manual one.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>How long stopping waits for open requests and sockets before cutting them off.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(2);
}
