/*
 * Checks the shipped launch scene as it is wired and drawn. Each test builds its own
 * LaunchSceneHost, changes the scene through GameLaunch or its banner, steps the world and then
 * reads the texts and rectangles of the last frame. A change shows up in the picture only after
 * another step. Positions are window pixels with y growing downwards, so "above" means a smaller
 * y.
 */
using GameShell.Engine.Rendering;

namespace GameShell.Desktop.Tests;

public sealed class LaunchSceneTests
{
    /// <summary>
    /// The references come from the scene file, not from code, so a wrong or missing name there
    /// would show up only as a null field. This test names the field that was left unset.
    /// </summary>
    [Fact]
    public void EverySceneReferenceOfTheLaunchObjectIsSet()
    {
        using var host = new LaunchSceneHost();
        var launch = host.Launch;
        Assert.NotNull(launch.gameLoadUI);
        Assert.NotNull(launch.alertTopUI);
        Assert.NotNull(launch.textDownProgress);
        Assert.NotNull(launch.texpShowDown);
        Assert.NotNull(launch.texpVersion);
        Assert.All(launch.gameObjectsActive!, o => Assert.NotNull(o));
        Assert.All(launch.gameObjectsDeActive!, o => Assert.NotNull(o));
        var bar = host.Bar;
        Assert.NotNull(bar.imageBG);
        Assert.NotNull(bar.imageBar);
        Assert.NotNull(bar.textProgress);
        Assert.NotNull(bar.textShow);
        Assert.NotNull(launch.gameLoadUI!.sliderDownload);
        var alert = launch.alertTopUI!;
        Assert.NotNull(alert.textTitle);
        Assert.NotNull(alert.textDesc);
        Assert.NotNull(alert.buttonConfirm);
        Assert.Equal(1, launch.SceneObject.GetComponent<GameConfig>()!.fMoveScale);
    }

    [Fact]
    public void CreationSwitchesTheSceneIntoItsLoadingState()
    {
        using var host = new LaunchSceneHost();
        var launch = host.Launch;
        // Objects switched on must be active through their parents too. Objects switched off are
        // checked by their own flag, so an inactive parent cannot hide one that was missed.
        Assert.All(launch.gameObjectsActive!, o => Assert.True(o!.ActiveInHierarchy, o.Name));
        Assert.All(launch.gameObjectsDeActive!, o => Assert.False(o!.ActiveSelf, o.Name));
        Assert.False(launch.alertTopUI!.SceneObject.ActiveSelf);
        Assert.True(host.Bar.SceneObject.ActiveInHierarchy);
        Assert.False(launch.gameLoadUI!.sliderDownload!.SceneObject.ActiveSelf);
        // The config manager on the launch object keeps the object across scene loads.
        Assert.Same(host.World.PersistentScene, launch.SceneObject.Scene);
    }

    [Fact]
    public void TheFirstFramesShowTheStartingTextAnEmptyBarAndTheVersion()
    {
        using var host = new LaunchSceneHost();
        host.World.Step(2);
        var status = host.Text("启动中");
        var percent = host.Text("0.00%");
        // Version and resource number are one text with a line break in it, so they are looked up
        // together.
        host.Text("v 1.3\nres:1");
        var bg = LaunchSceneHost.WindowRect(host.Bar.imageBG!);
        var bar = LaunchSceneHost.WindowRect(host.Bar.imageBar!);
        // With y down, a text lies above the bar when its bottom edge is no greater than the bar's
        // top edge.
        Assert.True(status.Layout.Bottom <= bg.Y, "the status text sits above the bar");
        Assert.True(percent.Layout.Bottom <= bg.Y, "the percentage sits above the bar");
        // The last argument of these checks is a number of decimal places, not a tolerance in
        // pixels.
        Assert.Equal(bg.X, bar.X, 1);
        // At 0.00% the bar is not without width: it keeps 30 pixels.
        Assert.Equal(30, bar.Width, 1);
        // The background is centred: its middle lies at 1280 / 2 = 640.
        Assert.Equal(LaunchSceneHost.Width / 2f, bg.X + bg.Width / 2, 1);
        Assert.DoesNotContain(AlertTopUI.DefaultTitle, host.Texts());
    }

    [Fact]
    public void ABootErrorShowsTheBannerAcrossTheTopWithoutAButton()
    {
        using var host = new LaunchSceneHost();
        host.World.Step();
        // With null as the callback there is nothing to confirm, so the banner shows no button.
        // The second call below passes a callback, and the button's text appears.
        host.Launch.alertTopUI!.ShowTopUI("Download Error: refused", "", null);
        host.World.Step();
        var title = host.Text(AlertTopUI.DefaultTitle);
        host.Text("Download Error: refused");
        Assert.True(title.Layout.Y < 60, $"title at {title.Layout}");
        Assert.DoesNotContain("确定", host.Texts());
        host.Launch.alertTopUI.ShowTopUI("retry?", "网络", () => { });
        host.World.Step();
        Assert.Contains("确定", host.Texts());
    }

    [Fact]
    public void ALongBannerMessageWrapsAndIsCutInsideTheBanner()
    {
        using var host = new LaunchSceneHost();
        host.World.Step();
        // One piece is 71 characters long, so 30 of them make 2130, far more than the banner can
        // hold.
        string message = string.Concat(Enumerable.Repeat("System.Net.Http.HttpRequestException: Connection refused (127.0.0.1:9) ", 30));
        host.Launch.alertTopUI!.ShowTopUI(message, "", null);
        host.World.Step();

        var banner = LaunchSceneHost.WindowRect(host.Launch.alertTopUI);
        // The text command still carries the full message, which is why it can be found by it. The
        // cut happens only when the lines are laid out.
        var command = host.Text(message);
        // Lays the command out again to get at the single lines, using the headless measurer so
        // that the widths do not depend on installed fonts.
        var layout = new TextLayout(HeadlessTextMeasurer.Instance);
        var lines = layout.Lay(command).ToArray();
        // At least two lines prove the wrapping, at most four prove the cut.
        Assert.InRange(lines.Length, 2, 4);
        Assert.True(lines[^1].Ellipsis, "the cut text ends in an ellipsis");
        foreach (var line in lines)
        {
            Assert.True(line.X >= banner.X && line.X + line.Width <= banner.Right, $"a line runs out of the banner sideways: {line}");
            Assert.True(line.Y >= banner.Y && line.Y + layout.LineHeight <= banner.Bottom, $"a line runs out of the banner: {line} in {banner}");
        }
    }

    [Fact]
    public void TheBarFollowsTheBootsProgressInTheScene()
    {
        using var host = new LaunchSceneHost();
        host.World.Step();
        host.Launch.UpdateLoading(0, "初始化资源包");
        // A progress of 49 is shown as 50.00%, so the number passed in is not the number on the
        // screen. The bar then covers half of its background's width, and the later of the two
        // texts is the one shown.
        host.Launch.UpdateLoading(49, "初始化lua");
        host.World.Step();
        host.Text("初始化lua");
        host.Text("50.00%");
        var bg = LaunchSceneHost.WindowRect(host.Bar.imageBG!);
        Assert.Equal(bg.Width / 2, LaunchSceneHost.WindowRect(host.Bar.imageBar!).Width, 1);
    }
}
