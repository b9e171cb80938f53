using System.Text.Json;
using System.Text.Json.Serialization;

namespace GameShell.ContentServer.Game;

/// <summary>
/// The server's JSON answers and lobby messages, written by code generated at build time (no reflection, so a
/// NativeAOT program serves them too): camelCase names, non-ASCII text as \u escapes.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(StatusAnswer))]
[JsonSerializable(typeof(LeaderboardAnswer))]
[JsonSerializable(typeof(LoginAnswer))]
[JsonSerializable(typeof(LoginRefusal))]
[JsonSerializable(typeof(ChatLine))]
[JsonSerializable(typeof(OnlineCount))]
internal sealed partial class LobbyJson : JsonSerializerContext;

internal sealed record StatusAnswer(string Server, int Online, long Time, string Motd);

internal sealed record LeaderboardEntry(int Rank, string Name, int Score, bool Me);

internal sealed record LeaderboardAnswer(List<LeaderboardEntry> Entries, int NextEventIn);

internal sealed record LoginAnswer(bool Ok, string Name, string Greeting, string Token);

internal sealed record LoginRefusal(bool Ok, string Error);

internal sealed record ChatLine(string Type, string From, string Text);

internal sealed record OnlineCount(string Type, int Count);
