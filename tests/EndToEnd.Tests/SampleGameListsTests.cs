using GameShell.Engine.Core;
using GameShell.Engine.UI;
using RecyclingList;

namespace GameShell.EndToEnd.Tests;

/// <summary>The sample lobby's tab bar, leaderboard and role grid, played headless against the in-process server.</summary>
public sealed class SampleGameListsTests
{
    private const string Rows = "LeaderboardPanel/Panel/List/Content";

    [Fact]
    public async Task TheRanksTabShowsTheBoardInAFewRowsAndFindMeScrollsToThePlayer()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        run.TypeInto("LobbyPanel/Panel/NameInput", "Ada");
        run.Click("TabBar/Bar/RanksTab");
        run.RunUntil(() => Shown(run).Count > 0);

        var list = run.Find("LeaderboardPanel/Panel/List")!.GetComponent<UIRecyclingList>()!;
        // 5,000 players and Ada, yet only the rows in view exist.
        Assert.InRange(run.Find(Rows)!.ChildCount, 8, 12);
        Assert.Equal("#1", run.Text(Rows + "/0/Rank"));
        Assert.Null(run.Find("LeaderboardPanel/Panel/List/EmptyTip")); // the search finds active objects only
        Assert.Matches(@"^\d+分\d\d秒$|^\d+秒$|^\d+小时", run.Text("LeaderboardPanel/Panel/EventTimer"));

        run.Click("LeaderboardPanel/Panel/FindMeButton");
        run.Step(30);
        var me = Shown(run).Single(r => r.Find("Me")!.ActiveSelf);
        Assert.Equal("Ada", me.Find("Name")!.GetComponent<TextLabel>()!.Text);
        Assert.True(site.Answered("GET", "/api/leaderboard") == 1);
        Assert.NotNull(list);
        Assert.Empty(run.Errors);

        run.Click("LeaderboardPanel/Panel/CloseButton");
        run.Step(2);
        Assert.Null(run.Find("LeaderboardPanel"));
        Assert.True(Selected(run, "LobbyTab"));
    }

    [Fact]
    public async Task TheRolesTabShowsOneCardPerRole()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        run.Click("TabBar/Bar/RolesTab");
        run.RunUntil(() => run.Find("RolesPanel") is not null);
        var cards = run.Find("RolesPanel/Panel/Grid")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.True(cards.Count >= 3, $"{cards.Count} role cards");
        Assert.Equal(["Scout", "Guard", "Mage"], cards.Take(3).Select(c => c.Find("Name")!.GetComponent<TextLabel>()!.Text));
        run.Click("RolesPanel/Panel/Grid/1");
        Assert.Equal("You picked the Guard.", run.Text("RolesPanel/Panel/Detail"));
        Assert.True(Selected(run, "RolesTab"));
        Assert.False(Selected(run, "LobbyTab"));
        Assert.Empty(run.Errors);
    }

    private static bool Selected(SampleGameRun run, string tab) => run.Find("TabBar/Bar/" + tab)!.GetComponent<MyToggleItem>()!.Select;

    private static List<SceneObject> Shown(SampleGameRun run) =>
        run.Find(Rows) is { } rows ? rows.Children.Where(c => c.ActiveSelf && c.Find("Name")!.GetComponent<TextLabel>()!.Text.Length > 0).ToList() : [];
}
