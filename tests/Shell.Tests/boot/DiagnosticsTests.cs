/*
 * Drives the frame rate label and the debug component in a headless World with a manual clock, so
 * that timing is exact and nothing is drawn on a screen. Results are read from the components and
 * from the texts the UI system collects.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.UI;
using GameShell.Tests.ui;

namespace GameShell.Tests.boot;

public sealed class DiagnosticsTests
{
    [Fact]
    public void TheFrameRateLabelShowsZeroUntilTheFirstHalfSecondThenTheRateOfASteadyThirtyFrames()
    {
        using var world = new World(new ManualClock(1.0 / 30));
        // Rethrowing makes an exception inside a component fail the test instead of being merely
        // reported.
        world.ErrorReporter = (ex, where) => throw new InvalidOperationException(where, ex);
        var ui = UiSystem.Install(world, new HeadlessInput());
        ui.ScreenSize = new Vector2(800, 600);
        var fps = new SceneObject("Fps", world: world).AddComponent<show_fps>();
        Assert.Equal(60, world.Time.TargetFrameRate);

        // Ten frames of 1/30 s are about 0.33 s, short of the first half second, so the label
        // still shows its starting value.
        world.Step(10);
        Assert.Equal("FPS:0.00", fps.LabelText);
        var label = Assert.Single(ui.Picture.Texts.ToArray());
        Assert.Equal("FPS:0.00", label.Text);
        Assert.Equal((0f, 580f, 200f, 200f), (label.Layout.X, label.Layout.Y, label.Layout.Width, label.Layout.Height));
        Assert.Equal(15, label.Size);
        Assert.Equal(Vector4.One, label.Color);

        world.Step(30);
        Assert.Equal("FPS:30.00", fps.LabelText);
        world.Step(31);
        Assert.Equal("FPS:30.00", ui.Picture.Texts[0].Text);
    }

    [Fact]
    public void TheDebugButtonAdvancesTheBarByFiveCappedAtItsMaximumAndFindObjIgnoresCase()
    {
        using var world = new World(new ManualClock());
        world.ErrorReporter = (ex, where) => throw new InvalidOperationException(where, ex);
        var bar = ProgressBarFixture.Build(null);
        bar.PropMax = 100;
        var debug = new SceneObject("Debug", world: world).AddComponent<GameDebug>();
        debug.progressBar = bar;
        var target = new SceneObject("ScoreBoard", world: world);
        debug.gameObjects = [new SceneObject("other", world: world), target];
        // At five a click, 25 clicks would add 125; ending at exactly 100 shows the cap at
        // PropMax.
        for (int i = 0; i < 25; i++) debug.OnButtonClick();
        Assert.Equal(100, bar.PropValue);
        Assert.Same(target, debug.findObj("scoreboard"));
        Assert.Null(debug.findObj("missing"));
    }
}
