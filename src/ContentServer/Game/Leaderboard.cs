using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace GameShell.ContentServer.Game;

/// <summary>
/// The sample game's leaderboard: a fixed field of generated players, best first, with the asking player placed at
/// a rank of their own, and the seconds to the next hourly event.
/// </summary>
internal static class Leaderboard
{
    private static readonly string[] Syllables = ["ka", "ri", "mo", "ta", "ne", "so", "lu", "vi", "da", "pe", "zo", "hi"];

    public static IResult Handle(HttpRequest request, int size, TimeProvider time)
    {
        string? name = request.Query["name"];
        if (PlayerLogin.Validate(ref name) is not null) name = null;
        int playerRank = name is null || size == 0 ? 0 : 1 + (int)(StableHash(name) % (uint)size);
        var entries = new List<LeaderboardEntry>(size + 1);
        for (int rank = 1, generated = 0; generated < size || rank == playerRank; rank++)
        {
            bool isPlayer = rank == playerRank;
            entries.Add(new LeaderboardEntry(rank, isPlayer ? name! : GeneratedName(generated), ScoreAt(rank), isPlayer));
            if (!isPlayer) generated++;
        }
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        return Results.Json(new LeaderboardAnswer(entries, 3600 - (int)(now % 3600)), LobbyJson.Default.LeaderboardAnswer);
    }

    /// <summary>Scores fall with the rank, more slowly further down, so neighbours rarely tie.</summary>
    private static int ScoreAt(int rank) => 1_000_000 / (rank + 9) + 50_000 - rank * 3;

    private static string GeneratedName(int i)
    {
        var b = new StringBuilder();
        b.Append(char.ToUpperInvariant(Syllables[i % 12][0])).Append(Syllables[i % 12][1..]);
        b.Append(Syllables[i / 12 % 12]).Append(Syllables[i / 144 % 12]);
        b.Append(' ').Append((i / 1728 + 1).ToString(CultureInfo.InvariantCulture));
        return b.ToString();
    }

    private static uint StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return hash;
    }
}
