using System.Text.Json;

namespace GameShell.ContentServer.Game;

/// <summary>How the lobby writes its messages: camelCase names, non-ASCII text as \u escapes.</summary>
internal static class LobbyJson
{
    public static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
}
