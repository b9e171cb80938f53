/*
 * Plays the lobby's tab bar, leaderboard and role grid through clicks and typed text, reading
 * results from the scene. The headless tests check labels, selection and row counts, while the
 * window test checks that the same leaderboard is really drawn. Both leaderboard tests rely on
 * Shown, which polls for filled rows and later helps find the player's own row.
 */
using GameShell.Engine.Core;
using GameShell.Engine.Raylib;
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
        // Rows are named by index from zero, so child "0" carries rank 1.
        Assert.Equal("#1", run.Text(Rows + "/0/Rank"));
        Assert.Null(run.Find("LeaderboardPanel/Panel/List/EmptyTip")); // the search finds active objects only
        // Accepts minutes with two-digit seconds such as 3分05秒, bare seconds such as 42秒, or any
        // text that begins with hours such as 2小时.
        Assert.Matches(@"^\d+分\d\d秒$|^\d+秒$|^\d+小时", run.Text("LeaderboardPanel/Panel/EventTimer"));

        run.Click("LeaderboardPanel/Panel/FindMeButton");
        run.Step(30);
        // Single fails on none as well as on several, so exactly one visible row may carry the
        // active "Me" marker.
        var me = Shown(run).Single(r => r.Find("Me")!.ActiveSelf);
        Assert.Equal("Ada", me.Find("Name")!.GetComponent<TextLabel>()!.Text);
        // One answered request for the whole visit shows that scrolling to the player did not
        // fetch the board again.
        Assert.True(site.Answered("GET", "/api/leaderboard") == 1);
        Assert.NotNull(list);
        Assert.Empty(run.Errors);

        run.Click("LeaderboardPanel/Panel/CloseButton");
        run.Step(2);
        Assert.Null(run.Find("LeaderboardPanel"));
        // Closing the panel must also move the tab selection back to the lobby.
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
        // Child "1" is the second card, which the names checked above show to be the Guard.
        run.Click("RolesPanel/Panel/Grid/1");
        Assert.Equal("You picked the Guard.", run.Text("RolesPanel/Panel/Detail"));
        Assert.True(Selected(run, "RolesTab"));
        Assert.False(Selected(run, "LobbyTab"));
        Assert.Empty(run.Errors);
    }

    private static bool Selected(SampleGameRun run, string tab) => run.Find("TabBar/Bar/" + tab)!.GetComponent<MyToggleItem>()!.Select;

    /// <summary>
    /// Gives an empty list while the panel does not exist, so RunUntil can poll it from the moment
    /// of the click. Inactive rows and rows without a name yet are left out.
    /// </summary>
    internal static List<SceneObject> Shown(SampleGameRun run) =>
        run.Find(Rows) is { } rows ? rows.Children.Where(c => c.ActiveSelf && c.Find("Name")!.GetComponent<TextLabel>()!.Text.Length > 0).ToList() : [];
}

/// <summary>The leaderboard in a real window.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class SampleGameListsWindowTests
{
    /// <summary>Set to a folder to keep the screenshot there as leaderboard.png (how docs/ gets it).</summary>
    private const string KeepScreenshotsVariable = "GAMESHELL_LOBBY_SCREENSHOTS";

    [SampleGameWindowTheory]
    [InlineData("leaderboard.png")]
    public async Task InAWindowTheLeaderboardShowsItsRowsAndThePlayersRowLit(string fileName)
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, TargetFps = 0, EnableAudio = false });
        using var run = new SampleGameRun(site, window);
        run.RunToLobby();
        run.TypeInto("LobbyPanel/Panel/NameInput", "Ada");
        run.Click("TabBar/Bar/RanksTab");
        run.RunUntil(() => SampleGameListsTests.Shown(run).Count > 0);
        run.Click("LeaderboardPanel/Panel/FindMeButton");
        run.Step(30);
        string shot = Path.Combine(site.Root, fileName);
        window.RequestScreenshot(shot);
        run.Step(2);

        // The picture is copied before the pixel checks, so it is kept even when one of them
        // fails.
        if (Environment.GetEnvironmentVariable(KeepScreenshotsVariable) is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, fileName), overwrite: true);
        var picture = new Screenshot(shot);
        var list = run.Find("LeaderboardPanel/Panel/List")!.UiRect!.WorldRect;
        var me = SampleGameListsTests.Shown(run).Single(r => r.Find("Me")!.ActiveSelf).Find("Me")!.UiRect!.WorldRect;
        // The player's row is lit in the list's light background, and rows have dark text.
        var centre = UiSpace.ScreenToWindow(me.Center, 720);
        // Samples one point 200 pixels left of the row's centre; high red and green with lower
        // blue means a yellowish highlight.
        var (r, g, b) = picture[(int)centre.X - 200, (int)centre.Y];
        Assert.True(r > 240 && g > 210 && b < 200, $"the player's row at {centre} is {r},{g},{b}");
        // UI y grows upwards, so adding 3 to list.Y lands just inside the bottom edge, and the top
        // edge below is list.Y plus the height.
        var bottomLeft = UiSpace.ScreenToWindow(new System.Numerics.Vector2(list.X + 6, list.Y + 3), 720);
        (r, g, b) = picture[(int)bottomLeft.X, (int)bottomLeft.Y];
        Assert.True(r > 200 && g > 200 && b > 220, $"the list at {bottomLeft} is not light: {r},{g},{b}");
        var topLeft = UiSpace.ScreenToWindow(new System.Numerics.Vector2(list.X + 20, list.Y + list.Height - 8), 720);
        // Looks at 300 rows and every second one of 400 columns, 60,000 samples in all, of which
        // more than 500 must be dark in all three channels.
        int dark = 0;
        for (int y = (int)topLeft.Y; y < (int)topLeft.Y + 300; y++)
            for (int x = (int)topLeft.X; x < (int)topLeft.X + 400; x += 2)
                if (picture[x, y] is ( < 110, < 120, < 160)) dark++;
        Assert.True(dark > 500, $"only {dark} dark text pixels in the list");
    }


}
