using GameShell.Engine.Assets;
using GameShell.Engine.Raylib;

namespace GameShell.EndToEnd.Tests;

/// <summary>The sample game built with its Lua encrypted, played headless; the key is the tests' own.</summary>
public sealed class EncryptedSampleGameTests
{
    private const string Key = "e2e-key-0042";

    [Fact]
    public async Task WithTheKeyTheEncryptedBuildPlaysFromBootToGreetingWithItsDesignData()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1, scriptKey: Key);
        using var key = LuaAsset.UseKey(Key);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        run.RunUntil(() => run.Text("LobbyPanel/TopBar/CoinText") != "0");

        Assert.Equal("1250", run.Text("LobbyPanel/TopBar/CoinText"));
        Assert.Equal("12", run.Text("LobbyPanel/TopBar/StarText"));
        Assert.StartsWith("Tip: ", run.Text("LobbyPanel/Tip"), StringComparison.Ordinal);

        run.Click("LobbyPanel/TopBar/CreditsButton");
        run.RunUntil(() => run.Find("CreditsPanel") is not null && run.Text("CreditsPanel/Panel/Lines").Length > 0);
        Assert.StartsWith("Game: GameShell sample game\nShell: ", run.Text("CreditsPanel/Panel/Lines"), StringComparison.Ordinal);
        Assert.Contains("Design data: the tables in content/Tables", run.Text("CreditsPanel/Panel/Lines"), StringComparison.Ordinal);
        run.Click("CreditsPanel/Panel/CloseButton");
        run.Step(2);
        Assert.Null(run.Find("CreditsPanel"));

        run.TypeInto("LobbyPanel/Panel/NameInput", "Ada");
        run.Click("LobbyPanel/Panel/StartButton");
        run.RunUntil(() => run.Find("ResultPanel") is not null);
        Assert.Equal("Welcome, Ada!", run.Text("ResultPanel/Panel/Greeting"));
        Assert.Empty(run.Errors);
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithAnotherKeyTheBootReportsTheScriptItCannotDecryptAndRunsNoneOfIt()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1, scriptKey: Key);
        using var key = LuaAsset.UseKey("not-the-key1");
        using var run = new SampleGameRun(site);
        run.RunUntil(() => run.Errors.Any(e => e.StartsWith("Quillon exception", StringComparison.Ordinal)));
        run.Step(30);

        Assert.Contains("Load lua script failed : Lua/main.lua.bytes: the script is encrypted and the ScriptKey setting is not the key it was encrypted with", run.Errors);
        Assert.Null(run.Find("LobbyPanel"));
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("[game]", StringComparison.Ordinal));
    }

    [SampleGameWindowTheory]
    [InlineData("credits.png")]
    public async Task InAWindowTheCreditsPanelIsDrawnOverTheLobbyWithItsLines(string fileName)
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1, scriptKey: Key);
        using var key = LuaAsset.UseKey(Key);
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, TargetFps = 0, EnableAudio = false });
        using var run = new SampleGameRun(site, window);
        run.RunToLobby();
        run.Click("LobbyPanel/TopBar/CreditsButton");
        run.RunUntil(() => run.Find("CreditsPanel") is not null && run.Text("CreditsPanel/Panel/Lines").Length > 0);
        string shot = Path.Combine(site.Root, fileName);
        window.RequestScreenshot(shot);
        run.Step(2);

        var picture = new Texture("credits", File.ReadAllBytes(shot));
        // The panel is light, the lobby behind the backdrop darker than without it, and the lines are drawn in dark ink.
        Assert.True(Pixel(picture, 400, 330) is ( > 200, > 200, > 180), $"the panel at (400, 330) is {Pixel(picture, 400, 330)}");
        Assert.Contains(Enumerable.Range(420, 440), x => Enumerable.Range(300, 40).Any(y => Pixel(picture, x, y) is ( < 120, < 130, < 160)));
        if (Environment.GetEnvironmentVariable("GAMESHELL_LOBBY_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, fileName), overwrite: true);
    }

    private static (int R, int G, int B) Pixel(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }
}
