using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;
using GameShell.Tests.ui;

namespace GameShell.Tests.boot;

/// <summary>
/// The launch scene's moving parts on a manual-clock world: a loading screen with its bar and download slider, an
/// alert banner (hidden), the version and download lines, and a launch object whose creation runs last.
/// </summary>
internal sealed class LoadingScreenFixture : IDisposable
{
    public required World World { get; init; }
    public required GameLoadUI LoadUI { get; init; }
    public required MyProgressBar Bar { get; init; }
    public required Slider Slider { get; init; }
    public required AlertTopUI Alert { get; init; }
    public required TextLabel Version { get; init; }
    public required GameLaunch? Launch { get; init; }

    /// <param name="withLaunch">Add the launch object; <paramref name="configure"/> sets its fields before its creation runs.</param>
    public static LoadingScreenFixture Create(bool withLaunch = true, Action<GameLaunch>? configure = null)
    {
        var world = new World(new ManualClock());
        world.ErrorReporter = (ex, where) => throw new InvalidOperationException($"unexpected error in {where}", ex);
        var canvas = new SceneObject("Canvas", ui: true);
        var screen = ProgressBarFixture.Child(canvas, "LoadingScreen", new Vector2(1280, 720));
        screen.SetActive(false);
        var loadUI = screen.AddComponent<GameLoadUI>();
        loadUI.progressBar = ProgressBarFixture.Build(screen);
        var slider = ProgressBarFixture.Child(screen, "DownloadSlider", new Vector2(400, 20)).AddComponent<Slider>();
        loadUI.sliderDownload = slider;

        var alertObject = ProgressBarFixture.Child(canvas, "AlertTop", new Vector2(1280, 120));
        alertObject.SetActive(false);
        var alert = alertObject.AddComponent<AlertTopUI>();
        alert.textTitle = ProgressBarFixture.Child(alertObject, "Title", new Vector2(600, 30)).AddComponent<TextLabel>();
        alert.textDesc = ProgressBarFixture.Child(alertObject, "Message", new Vector2(600, 60)).AddComponent<TextLabel>();
        var confirm = ProgressBarFixture.Child(alertObject, "Confirm", new Vector2(120, 40));
        confirm.AddComponent<Image>();
        alert.buttonConfirm = confirm.AddComponent<Button>();
        var version = ProgressBarFixture.Child(canvas, "Version", new Vector2(200, 50)).AddComponent<TextLabel>();

        GameLaunch? launch = null;
        if (withLaunch)
        {
            var launchObject = new SceneObject("GameLaunch");
            launchObject.SetActive(false);
            launch = launchObject.AddComponent<GameLaunch>();
            launch.gameLoadUI = loadUI;
            launch.alertTopUI = alert;
            launch.texpVersion = version;
            configure?.Invoke(launch);
            launchObject.SetActive(true);
        }
        else
        {
            screen.SetActive(true);
        }
        return new LoadingScreenFixture
        {
            World = world, LoadUI = loadUI, Bar = loadUI.progressBar, Slider = slider, Alert = alert, Version = version, Launch = launch,
        };
    }

    public TextLabel Status => Bar.textShow!;
    public TextLabel Percent => Bar.textProgress!;

    public void Dispose() => World.Dispose();
}
