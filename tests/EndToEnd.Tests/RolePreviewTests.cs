/*
 * Checks the hero preview twice: headless through the state of its components, and in a real
 * window through pixels. Both tests reach the lobby, then click the view that shows the preview
 * camera's texture. The window test compares a capture taken before the click with one taken after
 * it, using Count with colour rules limited to the view's rectangle.
 */
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Particles;
using GameShell.Engine.Raylib;
using GameShell.Engine.UI;

namespace GameShell.EndToEnd.Tests;

/// <summary>The lobby's role preview: the hero drawn by its own camera into the panel, waving, flashing and sparkling on a tap.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RolePreviewTests
{
    private const string View = "LobbyPanel/RolePreview/Panel/View";

    [Fact]
    public async Task TappingTheHeroWavesFlashesAndSparklesAndEachEndIsReported()
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var run = new SampleGameRun(site);
        run.RunToLobby();
        var stage = run.Find("RoleStage")!;
        var player = stage.Find("HeroSlot/hero")!.GetComponent<ClipPlayer>()!;
        var hero = stage.Find("HeroSlot")!.GetComponent<MyObj>()!;
        var sparkle = stage.Find("Sparkle")!.GetComponent<ParticleEmitter>()!;
        Assert.True(player.IsPlayingClip("idle"));
        // Reference equality proves the panel shows the very texture the preview camera draws
        // into.
        Assert.Same(run.Find(View)!.GetComponent<TextureImage>()!.Texture, stage.Find("PreviewCamera")!.GetComponent<Engine.Scene3D.Camera>()!.TargetTexture);

        run.Click(View);
        Assert.True(player.IsPlayingClip("wave"));
        Assert.True(hero.isChangeRimColor);
        Assert.True(sparkle.ParticleCount > 0);
        // The two effects may end in different frames, so the wait needs both log lines before
        // idle and the cleared rim are checked.
        run.RunUntil(() => run.Log.Contains("role preview: wave finished") && run.Log.Contains("role preview: sparkle finished"));
        Assert.True(player.IsPlayingClip("idle"));
        Assert.False(hero.isChangeRimColor);
        Assert.Empty(run.Errors);
    }

    [SampleGameWindowTheory]
    [InlineData("role-preview.png")]
    public async Task InAWindowTheHeroStandsInThePanelAndItsRimFlashesRedWhenTapped(string fileName)
    {
        await using var site = await SampleGameSite.CreateAsync(servedVersion: 1);
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, Resizable = false, VSync = false, TargetFps = 0, EnableAudio = false });
        using var run = new SampleGameRun(site, window);
        run.RunToLobby();
        run.Step(10);
        // Picture rows count from the top, so the view's upper edge is 720 minus Y plus height: Y
        // 100 and height 300 give row 320.
        var rect = run.Find(View)!.UiRect!.WorldRect;
        // Window pixels of the view: UI y points up, pictures count rows down.
        int left = (int)rect.X, top = 720 - (int)(rect.Y + rect.Height), width = (int)rect.Width, height = (int)rect.Height;

        var idle = Capture(run, window, Path.Combine(site.Root, fileName));
        // The colour rules cannot overlap: cloth needs blue above 170, backdrop blue below 90. A
        // pixel of (100, 150, 200) counts as cloth, since 200 exceeds 170 and 100 + 80.
        int cloth = Count(idle, left, top, width, height, (r, g, b) => b > 170 && b > r + 80);
        int background = Count(idle, left, top, width, height, (r, g, b) => r < 45 && g < 55 && b > 50 && b < 90);
        Assert.True(cloth > 2000, $"the hero's blue clothes cover only {cloth} pixels of the view");
        Assert.True(background > 10_000, $"the stage's backdrop covers only {background} pixels");
        // Red already in the idle picture is counted first, so only the increase is credited to
        // the flash.
        int redBefore = Count(idle, left, top, width, height, (r, g, b) => r > 150 && r > g + 90 && r > b + 60);

        run.Click(View);
        // Capture must follow the click directly, because the rim colour is temporary and later
        // frames could miss it.
        var flash = Capture(run, window, Path.Combine(site.Root, "flash-" + fileName));
        int redDuring = Count(flash, left, top, width, height, (r, g, b) => r > 150 && r > g + 90 && r > b + 60);
        Assert.True(redDuring > redBefore + 1500, $"the rim flash turned {redDuring - redBefore} more pixels red");

        if (Environment.GetEnvironmentVariable("GAMESHELL_LOBBY_SCREENSHOTS") is { Length: > 0 } keep)
            foreach (var name in new[] { fileName, "flash-" + fileName }) File.Copy(Path.Combine(site.Root, name), Path.Combine(keep, name), overwrite: true);
    }

    private static Texture Capture(SampleGameRun run, RaylibWindow window, string path)
    {
        // The request alone yields no picture; the frame stepped next has to produce the file
        // before it can be read.
        window.RequestScreenshot(path);
        run.Step(1);
        return new Texture("shot", File.ReadAllBytes(path));
    }

    private static int Count(Texture t, int x0, int y0, int w, int h, Func<int, int, int, bool> match)
    {
        int n = 0;
        var p = t.Pixels;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                // Pixels are stored row by row with four bytes each, and the fourth is ignored. At
                // width 1280, x 10 and y 2 give (2560 + 10) * 4 = 10280.
                int i = (y * t.Width + x) * 4;
                if (match(p[i], p[i + 1], p[i + 2])) n++;
            }
        return n;
    }
}
