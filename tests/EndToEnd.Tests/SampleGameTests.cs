/*
 * Plays the sample game from boot and checks what a player would see: object paths, label texts,
 * the server's request log or the pixels of a screenshot. Apart from the memory game's window
 * test, which builds its own world, each test creates a site, then a run on it, and steps the run
 * itself, since nothing moves between steps. The using declarations dispose in reverse, so the
 * run's world is gone before the site stops its server and deletes its folder. A run replaces
 * process-wide state such as GameLaunch.Scripts, the paths and the settings, so two runs must not
 * overlap in one process.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Raylib;
using GameShell.Engine.Scene3D;
using GameShell.Engine.UI;

namespace GameShell.EndToEnd.Tests;

/// <summary>The sample game played headless from boot to greeting, against the in-process server.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class SampleGameTests
{
    /// <summary>
    /// Object paths in the loaded scene, name by name from the root. Text and Click throw with the
    /// path in the message when nothing is found, so a renamed node shows up as that error.
    /// </summary>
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
        // The status depends on an answer that arrives on another thread, so the test waits for
        // the text and not for a fixed number of frames.
        run.RunUntil(() => run.Text(Status).StartsWith("Server online", StringComparison.Ordinal));
        // The title pulses from the scripts' per-frame callback.
        float before = TitleSize(run);
        // Twenty frames of 1/60 s are a third of a second of game time, enough for the pulse to
        // change the font size read before.
        run.Step(20);
        Assert.NotEqual(before, TitleSize(run));
        Assert.InRange(TitleSize(run), 42f, 46f);

        run.TypeInto(NameField, "Ada");
        // The typed text is read from the field's child label, which shows that the edit reached
        // the screen.
        Assert.Equal("Ada", run.Text(NameField + "/Text"));
        run.Click(StartButton);
        run.RunUntil(() => run.Find("ResultPanel") is not null);

        Assert.Equal("Welcome, Ada!", run.Text("ResultPanel/Panel/Greeting"));
        // Answered counts only requests with status 200, and exactly one of each is expected: a
        // click that sent the login twice would fail here.
        Assert.Equal(1, site.Answered("GET", "/api/status"));
        Assert.Equal(1, site.Answered("POST", "/api/login"));
        Assert.Empty(run.Errors);

        // The panel slides in first.
        run.Step(30);
        // Click reads the button's rectangle once, before its pointer script plays, so the button
        // has to be at rest by now or the press would land beside it.
        run.Click("ResultPanel/Panel/BackButton");
        run.Step(2);
        Assert.Null(run.Find("ResultPanel"));
        Assert.StartsWith("Signed in as Ada.", run.Text(Status), StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheLobbysMemoryButtonOpensTheGameWithItsSoundsAndItsBackButtonReturns()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        // These references are kept for both rounds of checks: the same objects must be inactive
        // during the game and active again after it.
        var lobby = run.Find("LobbyPanel")!;
        var tabs = run.Find("TabBar")!;
        var chat = run.Find("ChatStrip")!;
        var stage = run.Find("RoleStage")!;
        var toy = run.Find("PhysicsToyLauncher")!;
        var token = run.Find("DragToken")!;
        run.Click("MemoryEntry/MemoryButton");
        // The lobby's screens make way for the game.
        Assert.False(lobby.ActiveSelf);
        Assert.False(tabs.ActiveSelf);
        Assert.False(chat.ActiveSelf);
        Assert.False(stage.ActiveSelf);
        Assert.False(toy.ActiveSelf);
        Assert.False(token.ActiveSelf);
        // The entry button is checked by lookup instead: it cannot be found while the game is up
        // and can be found again after the return.
        Assert.Null(run.Find("MemoryEntry"));
        var board = run.Find("MemoryGame/Board")!.GetComponent<BoardControl>()!;
        Assert.All(new[] { board.choiceSound, board.countSound, board.failSound, board.successSound, board.demoSound }, Assert.NotNull);
        run.RunUntil(() => run.Text("MemoryGameCanvas/LevelText") == "LEVEL:01", maxSeconds: 10);

        // The back button sits at the top right of the window.
        run.Input.MovePointer(run.Ui.ScreenSize.X - 75, 38).NextFrame().Press().NextFrame().Release();
        // The pointer script above spans three frames (move, press, release), so four steps play
        // it out and leave one over.
        run.Step(4);
        Assert.Null(run.Find("MemoryGame"));
        Assert.Null(run.Find("MemoryGameCanvas"));
        Assert.True(lobby.ActiveSelf);
        Assert.True(tabs.ActiveSelf);
        Assert.True(chat.ActiveSelf);
        Assert.True(stage.ActiveSelf);
        Assert.True(toy.ActiveSelf);
        Assert.True(token.ActiveSelf);
        Assert.NotNull(run.Find("MemoryEntry"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public async Task AnUpdateOnTheServerIsInstalledAtBootAndTheLobbyShowsIt()
    {
        // The shipped copy is built as version 1 whatever is served, so serving 2 gives the boot
        // an update to install.
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 2);
        using var run = new SampleGameRun(site);
        run.RunToLobby();

        Assert.Equal("Sunset Arena", run.Text("LobbyPanel/Banner/Title"));
        Assert.Equal("Resource version 2   |   App 1.3", run.Text("LobbyPanel/VersionLine"));
        var fetched = site.Server.Requests.Matching("/qel_res/new/edit/*.assetbundle").Select(r => Path.GetFileName(r.Path)).Order(StringComparer.Ordinal);
        // Just the two bundles named here may be fetched; a third name would mean that the boot
        // downloaded more than the update needs. The names are sorted first, so the order of the
        // requests does not matter.
        Assert.Equal(["spriteatlas.assetbundle", "ui.assetbundle"], fetched);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public async Task WithTheServerGoneStartReportsTheFailureAndTheLobbyKeepsWorking()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        // Waiting for this text first makes sure the status request was answered before the server
        // stops, so the failure seen later comes from the login.
        run.RunUntil(() => run.Text(Status).StartsWith("Server online", StringComparison.Ordinal));
        // Blocking on purpose: the world and the script environment belong to this thread.
        site.Server.StopAsync().GetAwaiter().GetResult();

        run.TypeInto(NameField, "Ada");
        run.Click(StartButton);
        run.RunUntil(() => run.Text(Status).StartsWith("Cannot reach the server: ", StringComparison.Ordinal));

        Assert.Null(run.Find("ResultPanel"));
        // Other logged errors are tolerated here, unlike in the tests that expect an empty list,
        // because a refused connection may be logged; only a script exception fails the test.
        Assert.DoesNotContain(run.Errors, e => e.Contains("Quillon exception", StringComparison.Ordinal));
        // Start takes the next try: a second click asks again and reports again.
        run.Click(StartButton);
        // The status already shows the failure of the first click and could not tell the two tries
        // apart. The log can: the first click left one line, so a count of two needs the second.
        run.RunUntil(() => run.Log.Lines.Count(l => l.Contains("login failed", StringComparison.Ordinal)) == 2);
    }

    /// <summary>Set to a folder to keep the screenshots there as lobby.png and lobby-v2.png (how docs/ gets them).</summary>
    private const string KeepScreenshotsVariable = "GAMESHELL_LOBBY_SCREENSHOTS";

    [SampleGameWindowTheory]
    [InlineData(1, "lobby.png")]
    [InlineData(2, "lobby-v2.png")]
    public async Task InAWindowTheLobbyIsDrawnWithItsBannerPanelAndTextInTheColoursOfItsVersion(int version, string fileName)
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: version);
        // The pixel checks use fixed coordinates, so the window must be 1280x720 and must not be
        // resized. Game time comes from the run's manual clock and does not depend on the drawing
        // rate.
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, TargetFps = 0, EnableAudio = false });
        using var run = new SampleGameRun(site, window);
        run.RunToLobby();
        run.RunUntil(() => run.Text(Status).StartsWith("Server online", StringComparison.Ordinal));
        run.TypeInto(NameField, "Ada");
        string shot = Path.Combine(site.Root, fileName);
        // This only asks for the picture; the frames stepped next draw it, and the file can be
        // opened after them.
        window.RequestScreenshot(shot);
        run.Step(2);

        var picture = new Screenshot(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The colour checks compare channels with a margin instead of exact values. A banner pixel
        // of 40,90,180 passes for version 1, as 180 is more than 40 + 60, and fails for version 2.
        var (r, g, b) = picture[640, 110];
        // Version 1 has a blue banner, the update a red one.
        Assert.True(version == 1 ? b > r + 60 : r > b + 60, $"the banner at (640, 110) is {r},{g},{b}");
        (r, g, b) = picture[380, 560];
        Assert.True(r > 200 && g > 200 && b > 180, $"the panel at (380, 560) is not light: {r},{g},{b}");
        (r, g, b) = picture[10, 710];
        Assert.True(r < 70 && g < 60 && b < 90, $"the background at (10, 710) is not dark: {r},{g},{b}");
        // Text is drawn: the title row holds white glyph pixels on the banner.
        Assert.Contains(Enumerable.Range(460, 360), x => picture[x, 124] is ( > 240, > 240, > 240));
        // The copy has to happen inside the test, because the site deletes its folder on dispose.
        // The target folder must already exist, as File.Copy does not create it.
        if (Environment.GetEnvironmentVariable(KeepScreenshotsVariable) is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, fileName), overwrite: true);
    }

    /// <summary>Set to a folder to keep the memory game's screenshot there as memory-game.png (how docs/ gets it).</summary>
    private const string KeepMemoryScreenshotVariable = "GAMESHELL_MEMORY_SCREENSHOT";

    [SampleGameWindowTheory]
    [InlineData("memory-game.png")]
    public void InAWindowTheMemoryGameShowsItsLabelAndLightsTheDemonstratedBox(string fileName)
    {
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, TargetFps = 0, EnableAudio = false });
        using var world = new World(new ManualClock(1.0 / 60));
        var ui = UiSystem.Install(world, new HeadlessInput(), window.TextMeasurer);
        ui.ScreenSize = new Vector2(window.Width, window.Height);
        SceneRenderer.Install(world);
        world.AddPhaseHandler(FramePhase.Present, () => window.Draw(ui.Picture));
        // The board is built directly, with no server, scripts or boot, and with null for its five
        // sounds, as the window was opened without audio.
        var board = MemoryGameScene.Build(world, new MemoryGameScene.Sounds(null, null, null, null, null));
        var boxes = board.boxArray.Select(b => b.GetComponent<BoxControl>()!).ToArray();
        // A box counts as lit when its own material's colour equals depressColor exactly, so a
        // colour still on its way there would not count.
        bool Lit(BoxControl box) => box.GetComponent<Renderer>()!.OwnMaterial!.GetColor("_Color") == box.depressColor.ToVector4();
        // Waits at most 360 frames, which is six seconds of game time, and stops at the first lit
        // box.
        for (int i = 0; i < 6 * 60 && !boxes.Any(Lit); i++) world.Step();
        // Single fails both when the wait ran out with no box lit and when two are lit at once.
        var shown = boxes.Single(Lit);
        // A few frames on, the box has started to sink and is still lit.
        world.Step(4);
        string folder = Directory.CreateTempSubdirectory("gameshell-memory-").FullName;
        string shot = Path.Combine(folder, fileName);
        window.RequestScreenshot(shot);
        world.Step();

        var picture = new Screenshot(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var camera = Camera.GetMain(world)!;
        (int X, int Y) OnScreen(BoxControl box)
        {
            var p = camera.WorldToScreenPoint(box.Transform.Position);
            // The camera's screen point counts y from the bottom and the picture counts rows from
            // the top, hence the flip: a y of 200 is row 520.
            return ((int)p.X, 720 - (int)p.Y);
        }
        var (x, y) = OnScreen(shown);
        var (r, g, b) = picture[x, y];
        Assert.True(r > b + 60 && g > b, $"the demonstrated box at ({x}, {y}) is not lit: {r},{g},{b}");
        // One unlit box is compared as well, so a picture in which every box had the lit colour
        // would fail.
        var other = boxes.First(box => box != shown);
        (x, y) = OnScreen(other);
        (r, g, b) = picture[x, y];
        Assert.True(b > r + 60, $"the box at ({x}, {y}) is not blue: {r},{g},{b}");
        (r, g, b) = picture[10, 710];
        Assert.True(r < 60 && g < 60 && b < 70, $"the background at (10, 710) is not dark: {r},{g},{b}");
        Assert.Equal("LEVEL:01", board.levelText!.Text);
        // Looks along row 85, columns 500 to 779, for one nearly white pixel, so the exact place
        // of the glyphs does not matter.
        Assert.Contains(Enumerable.Range(500, 280), px => picture[px, 85] is ( > 230, > 230, > 230));
        if (Environment.GetEnvironmentVariable(KeepMemoryScreenshotVariable) is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, fileName), overwrite: true);
        Directory.Delete(folder, recursive: true);
    }

    // One window at a time in a process: the window tests of the sample game share this class.
    [SampleGameWindowTheory]
    [InlineData("credits.png")]
    public async Task InAWindowTheCreditsPanelIsDrawnOverTheLobbyWithItsLines(string fileName)
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1, scriptKey: EncryptedSampleGameTests.Key);
        // The site encrypted its scripts under this key, so the same key must be in use before the
        // run loads them. Declared before the run, it is released after it.
        using var key = LuaAsset.UseKey(EncryptedSampleGameTests.Key);
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, TargetFps = 0, EnableAudio = false });
        using var run = new SampleGameRun(site, window);
        run.RunToLobby();
        run.Click("LobbyPanel/TopBar/CreditsButton");
        // The order of the two conditions matters: Text throws while the panel does not exist, and
        // the lines may still be empty when it first does.
        run.RunUntil(() => run.Find("CreditsPanel") is not null && run.Text("CreditsPanel/Panel/Lines").Length > 0);
        string shot = Path.Combine(site.Root, fileName);
        window.RequestScreenshot(shot);
        run.Step(2);

        var picture = new Screenshot(shot);
        // The panel is light, the lobby behind the backdrop darker than without it, and the lines are drawn in dark ink.
        Assert.True(picture[400, 330] is ( > 200, > 200, > 180), $"the panel at (400, 330) is {picture[400, 330]}");
        // One dark pixel in columns 420 to 859 and rows 300 to 339 is enough, so the check does
        // not depend on the wording of the lines.
        Assert.Contains(Enumerable.Range(420, 440), x => Enumerable.Range(300, 40).Any(y => picture[x, y] is ( < 120, < 130, < 160)));
        if (Environment.GetEnvironmentVariable("GAMESHELL_LOBBY_SCREENSHOTS") is { Length: > 0 } keep) File.Copy(shot, Path.Combine(keep, fileName), overwrite: true);
    }

    /// <summary>
    /// Reads the size from the label at each call, so two calls with steps between them show the
    /// pulse.
    /// </summary>
    private static float TitleSize(SampleGameRun run) => run.Find("LobbyPanel/Banner/Title")!.GetComponent<Engine.UI.TextLabel>()!.FontSize;

}
