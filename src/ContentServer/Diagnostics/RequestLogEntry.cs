namespace GameShell.ContentServer.Diagnostics;

/// <summary>One request as the server saw it. Status 0: no answer was sent (dropped, reset, or still pending).</summary>
/// <param name="Fault">The fault that answered it, or null for a normal answer.</param>
public sealed record RequestLogEntry(string Method, string Path, string Query, int Status, string? Fault);
