namespace GameShell.ContentServer.Game;

/// <summary>What one lobby connection may do before the server closes it.</summary>
internal sealed record LobbyLimits(int MaxMessageBytes, int MaxMessagesPerSecond, TimeSpan IdleTimeout, int MaxClients)
{
    /// <summary>Messages waiting for a client that reads too slowly; one more and it is cut off.</summary>
    public int MaxQueuedMessages { get; init; } = 1024;
}
