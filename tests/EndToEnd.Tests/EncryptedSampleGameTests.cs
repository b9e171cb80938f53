/*
 * Plays the sample game from a build whose Lua is encrypted with Key, once with that key in use
 * and once with another. Both tests build the site first, then set the key through
 * LuaAsset.UseKey, and create the run last, so the boot meets the scripts with the key already
 * chosen. The first goes on through lobby, credits and greeting; the second stops at the boot's
 * script error.
 */
namespace GameShell.EndToEnd.Tests;

/// <summary>The sample game built with its Lua encrypted, played headless; the key is the tests' own.</summary>
public sealed class EncryptedSampleGameTests
{
    internal const string Key = "e2e-key-0042";

    [Fact]
    public async Task WithTheKeyTheEncryptedBuildPlaysFromBootToGreetingWithItsDesignData()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1, scriptKey: Key);
        using var key = LuaAsset.UseKey(Key);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        // The coin label shows 0 until the design data has reached the lobby, so the exact values
        // are compared only after it changes.
        run.RunUntil(() => run.Text("LobbyPanel/TopBar/CoinText") != "0");

        Assert.Equal("1250", run.Text("LobbyPanel/TopBar/CoinText"));
        Assert.Equal("12", run.Text("LobbyPanel/TopBar/StarText"));
        Assert.StartsWith("Tip: ", run.Text("LobbyPanel/Tip"), StringComparison.Ordinal);

        run.Click("LobbyPanel/TopBar/CreditsButton");
        run.RunUntil(() => run.Find("CreditsPanel") is not null && run.Text("CreditsPanel/Panel/Lines").Length > 0);
        Assert.StartsWith("Game: GameShell sample game\nShell: ", run.Text("CreditsPanel/Panel/Lines"), StringComparison.Ordinal);
        Assert.Contains("Design data: the tables in content/Tables", run.Text("CreditsPanel/Panel/Lines"), StringComparison.Ordinal);
        run.Click("CreditsPanel/Panel/CloseButton");
        // The closed panel gets two frames to leave the scene before it is looked up again.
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
        // Thirty more frames give any script that still got through time to show itself, by a
        // lobby panel or a "[game]" log line, before the test asserts that neither exists.
        run.Step(30);

        Assert.Contains("Load lua script failed : Lua/main.lua.bytes: the script is encrypted and the ScriptKey setting is not the key it was encrypted with", run.Errors);
        Assert.Null(run.Find("LobbyPanel"));
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("[game]", StringComparison.Ordinal));
    }
}
