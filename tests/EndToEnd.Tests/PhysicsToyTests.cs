using System.Numerics;
using GameShell.Engine.Raylib;
using GameShell.Engine.UI;

namespace GameShell.EndToEnd.Tests;

/// <summary>The lobby's drag token and the physics toy, played as a player meets them.</summary>
public sealed class PhysicsToyTests
{
    private const string Launcher = "PhysicsToyLauncher/Button";
    private const string Score = "PhysicsToy/Score";

    [Fact]
    public async Task CoinsDroppedIntoTheToyBounceOnThePegsAndTheCupsCountThemIntoTheScore()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        run.Click(Launcher);
        run.RunUntil(() => run.Find("PhysicsToy") is not null);

        // The first coin leaves the top of the board and is stopped by pegs or cups long before the board's floor.
        run.RunUntil(() => run.Find("PhysicsToy/Board/Coins/Coin1") is not null);
        var coin = run.Find("PhysicsToy/Board/Coins/Coin1")!;
        float top = coin.Transform.Position.Y;
        run.Step(60);
        Assert.True(coin.Transform.Position.Y < top - 50, "the coin fell");
        // A tap on a falling coin reaches its relay through the 2D collider under the pointer and tosses it up.
        var body = coin.GetComponent<Engine.Physics2D.Body2D>()!;
        var at = UiSpace.ScreenToWindow(coin.UiRect!.WorldRect.Center, run.Ui.ScreenSize.Y);
        run.Input.MovePointer(at.X, at.Y).NextFrame().Press();
        run.Step(2);
        Assert.True(body.Velocity.Y > 450, $"the coin moves at {body.Velocity}");
        run.Input.Release();

        // While coins are queued the Drop button is greyed and off; it comes back once the last one has dropped.
        var drop = run.Find("PhysicsToy/DropButton")!;
        Assert.False(drop.GetComponent<Button>()!.Interactable);
        Assert.Equal("GameShell/UIGrey", drop.GetComponent<Image>()!.Material?.ShaderName);

        // Twenty-four coins drop by themselves; the cups' triggers count each coin that lands once.
        run.Step(60 * 14);
        Assert.True(drop.GetComponent<Button>()!.Interactable);
        Assert.Null(drop.GetComponent<Image>()!.Material);
        var text = run.Text(Score);
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int points = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        int landed = int.Parse(parts[3].Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(landed > 0 && points >= 10 * landed && points <= 50 * landed, text);
        Assert.EndsWith("/24", text, StringComparison.Ordinal);
        Assert.Contains(run.Log.Lines, l => l.Contains("onTriggerEnter Coin", StringComparison.Ordinal));
        Assert.Empty(run.Errors);

        run.Click("PhysicsToy/CloseButton");
        run.Step(2);
        Assert.Null(run.Find("PhysicsToy"));
    }

    [Fact]
    public async Task TheLobbysTokenFollowsAPressAndDragThroughItsEventRelay()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        var token = run.Find("DragToken/Token")!;
        var start = token.UiRect!.WorldRect.Center;
        var press = UiSpace.ScreenToWindow(start, run.Ui.ScreenSize.Y);
        run.Input.MovePointer(press.X, press.Y).NextFrame().Press();
        run.Step(2);
        Assert.True(token.Transform.LocalScale.X > 1.1f, "the pressed token is lifted");
        for (int i = 1; i <= 10; i++)
        {
            run.Input.MovePointer(press.X - 20 * i, press.Y + 10 * i);
            run.Step();
        }
        run.Input.Release();
        run.Step(2);
        var end = token.UiRect.WorldRect.Center;
        Assert.True(Vector2.Distance(end, start + new Vector2(-200, -100)) < 2, $"the token ended at {end}, from {start}");
        Assert.Equal(1f, token.Transform.LocalScale.X);
        Assert.StartsWith("Moved ", run.Text("DragToken/Token/Caption"), StringComparison.Ordinal);
        Assert.Empty(run.Errors);
    }
}

/// <summary>The physics toy drawn in a window; in-process windows take turns, one per process at a time.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class PhysicsToyWindowTests
{
    /// <summary>Set to a folder to keep the toy's screenshot there as physics-toy.png (how docs/ gets it).</summary>
    private const string KeepScreenshotVariable = "GAMESHELL_TOY_SCREENSHOT";

    [SampleGameWindowTheory]
    [InlineData("physics-toy.png")]
    public async Task InAWindowTheToyShowsTheBoardItsPegsCupsAndFallingCoins(string fileName)
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, TargetFps = 0, EnableAudio = false });
        using var run = new SampleGameRun(site, window);
        run.RunToLobby();
        run.Click("PhysicsToyLauncher/Button");
        run.RunUntil(() => run.Find("PhysicsToy") is not null);
        run.Step(60 * 5);
        string shot = Path.Combine(site.Root, fileName);
        window.RequestScreenshot(shot);
        run.Step(2);

        var picture = new Screenshot(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The dimmed lobby around the board is dark; the board itself is drawn in the middle.
        var (r, g, b) = picture[100, 600];
        Assert.True(r < 80 && g < 80 && b < 100, $"the dimmed lobby at (100, 600) is {r},{g},{b}");
        // Gold coin pixels lie somewhere on the board.
        int gold = 0;
        for (int y = 110; y < 650; y += 2)
            for (int x = 350; x < 930; x += 2)
                if (picture[x, y] is var (cr, cg, cb) && cr > 200 && cg > 150 && cb < 110) gold++;
        Assert.True(gold > 40, $"only {gold} gold pixels on the board");
        // The score line is drawn: white glyph pixels in its row.
        Assert.Contains(Enumerable.Range(350, 300), x => picture[x, 42] is ( > 230, > 230, > 230));
        Assert.Empty(run.Errors);
        if (Environment.GetEnvironmentVariable(KeepScreenshotVariable) is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, fileName), overwrite: true);
    }

}
