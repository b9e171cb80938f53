namespace GameShell.EndToEnd.Tests;

/// <summary>The sample game played headless from boot to greeting, against the in-process server.</summary>
public sealed class SampleGameTests
{
    private const string NameField = "LobbyPanel/Panel/NameInput";
    private const string StartButton = "LobbyPanel/Panel/StartButton";
    private const string Status = "LobbyPanel/Panel/Status";

    [Fact]
    public async Task APlayerTypesANameClicksStartAndIsGreetedByTheServer()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        Assert.Equal("GameShell Arena", run.Text("LobbyPanel/Banner/Title"));
        Assert.Equal("Resource version 1   |   App 1.3", run.Text("LobbyPanel/VersionLine"));
        run.RunUntil(() => run.Text(Status).StartsWith("Server online", StringComparison.Ordinal));

        run.TypeInto(NameField, "Ada");
        Assert.Equal("Ada", run.Text(NameField + "/Text"));
        run.Click(StartButton);
        run.RunUntil(() => run.Find("ResultPanel") is not null);

        Assert.Equal("Welcome, Ada!", run.Text("ResultPanel/Panel/Greeting"));
        Assert.Equal(1, site.Answered("GET", "/api/status"));
        Assert.Equal(1, site.Answered("POST", "/api/login"));
        Assert.Empty(run.Errors);

        run.Click("ResultPanel/Panel/BackButton");
        run.Step(2);
        Assert.Null(run.Find("ResultPanel"));
        Assert.StartsWith("Signed in as Ada.", run.Text(Status), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnUpdateOnTheServerIsInstalledAtBootAndTheLobbyShowsIt()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 2);
        using var run = new SampleGameRun(site);
        run.RunToLobby();

        Assert.Equal("Sunset Arena", run.Text("LobbyPanel/Banner/Title"));
        Assert.Equal("Resource version 2   |   App 1.3", run.Text("LobbyPanel/VersionLine"));
        var fetched = site.Server.Requests.Matching("/qel_res/new/edit/*.assetbundle").Select(r => Path.GetFileName(r.Path)).Order(StringComparer.Ordinal);
        Assert.Equal(["spriteatlas.assetbundle", "ui.assetbundle"], fetched);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public async Task WithTheServerGoneStartReportsTheFailureAndTheLobbyKeepsWorking()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        run.RunUntil(() => run.Text(Status).StartsWith("Server online", StringComparison.Ordinal));
        // Blocking on purpose: the world and the script environment belong to this thread.
        site.Server.StopAsync().GetAwaiter().GetResult();

        run.TypeInto(NameField, "Ada");
        run.Click(StartButton);
        run.RunUntil(() => run.Text(Status).StartsWith("Cannot reach the server: ", StringComparison.Ordinal));

        Assert.Null(run.Find("ResultPanel"));
        Assert.DoesNotContain(run.Errors, e => e.Contains("Quillon exception", StringComparison.Ordinal));
        // Start takes the next try: a second click asks again and reports again.
        run.Click(StartButton);
        run.RunUntil(() => run.Log.Lines.Count(l => l.Contains("login failed", StringComparison.Ordinal)) == 2);
    }
}
