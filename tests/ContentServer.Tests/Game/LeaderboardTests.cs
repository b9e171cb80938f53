/*
 * Checks the leaderboard endpoint: ranks, order of scores, the asking player's own entry and the
 * boards without one. GetAsync starts a new host with the wanted board size for each request, so
 * results that agree between two calls do not depend on one running server.
 */
using System.Text.Json;

namespace GameShell.ContentServer.Tests.Game;

public sealed class LeaderboardTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        content.Dispose();
    }

    private async Task<JsonElement> GetAsync(int size, string query)
    {
        await using var host = await content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, LeaderboardSize = size });
        using var answer = JsonDocument.Parse(await http.GetStringAsync(host.BaseUrl + "/api/leaderboard" + query));
        // The clone outlives the document, which is disposed when this method returns.
        return answer.RootElement.Clone();
    }

    [Fact]
    public async Task TheBoardRanksEveryoneBestFirstAndPlacesTheAskingPlayerOnce()
    {
        var root = await GetAsync(300, "?name=Ann");
        var entries = root.GetProperty("entries").EnumerateArray().ToArray();
        // 300 generated players and Ann, who is added to the board and does not replace anyone.
        Assert.Equal(301, entries.Length);
        Assert.Equal(Enumerable.Range(1, 301), entries.Select(e => e.GetProperty("rank").GetInt32()));
        var scores = entries.Select(e => e.GetProperty("score").GetInt32()).ToArray();
        // Compares with a sorted copy, so equal scores may stand side by side.
        Assert.Equal(scores.OrderDescending(), scores);
        var me = Assert.Single(entries, e => e.GetProperty("me").GetBoolean());
        Assert.Equal("Ann", me.GetProperty("name").GetString());
        Assert.InRange(root.GetProperty("nextEventIn").GetInt32(), 1, 3600);
        // The same name lands on the same rank every time.
        var again = await GetAsync(300, "?name=Ann");
        Assert.Equal(me.GetProperty("rank").GetInt32(), again.GetProperty("entries").EnumerateArray().Single(e => e.GetProperty("me").GetBoolean()).GetProperty("rank").GetInt32());
    }

    /// <summary>
    /// A size of 0 stays empty even when a name is given. "%20%20" decodes to two spaces, which
    /// count as no name.
    /// </summary>
    [Theory]
    [InlineData(0, "?name=Ann", 0)]
    [InlineData(10, "", 10)]
    [InlineData(10, "?name=%20%20", 10)]
    public async Task AnEmptyBoardOrAMissingNameServesOnlyTheGeneratedPlayers(int size, string query, int count)
    {
        var root = await GetAsync(size, query);
        Assert.Equal(count, root.GetProperty("entries").GetArrayLength());
        Assert.DoesNotContain(root.GetProperty("entries").EnumerateArray(), e => e.GetProperty("me").GetBoolean());
    }
}
