/*
 * Checks that a mouse click sent through the X server ends as exactly one click on a UI button.
 * The test builds a world whose button fills the window, sends press and release with XTestInput,
 * and keeps running frames until the UI reports the result. Frames have to keep running while it
 * waits, since input is seen by the UI only as the window and world advance.
 */
using System.Diagnostics;
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.Engine.Raylib.Tests;

/// <summary>Input made by the X server reaches the UI through the window backend's own event path.</summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    public static TheoryData<string> Clicks() => ["press and release between two frames", "press, then release a frame later"];

    [WindowTheory]
    [MemberData(nameof(Clicks))]
    public void AClickOnTheWindowClicksTheButtonUnderIt(string click)
    {
        using var harness = new WindowHarness();
        var window = harness.Window;
        // Checked first so that a missing tap fails with its reason instead of as a ten-second
        // timeout below.
        Assert.True(X11ButtonTap.IsInstalled, "the window's button events are not tapped: " + X11ButtonTap.OffReason);
        using var world = new World(new ManualClock());
        var ui = UiSystem.Install(world, window, window.TextMeasurer);
        var canvas = new SceneObject("Canvas", ui: true, world: world);
        canvas.AddComponent<Canvas>();
        var target = new SceneObject("Button", ui: true, world: world);
        target.SetParent(canvas);
        var rect = target.UiRect!;
        // Anchors from zero to one with no size delta stretch the button over its parent canvas,
        // so the window's centre is sure to hit it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        target.AddComponent<Image>();
        int clicks = 0;
        target.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        void Frame()
        {
            // The size is set before the step, so the UI works with the current window size in the
            // same frame.
            ui.ScreenSize = new Vector2(window.Width, window.Height);
            world.Step();
            window.Draw(ui.Picture);
        }
        Frame();
        Frame();

        int x = window.Width / 2, y = window.Height / 2;
        using var input = XTestInput.Open();
        input.Button(1, pressed: true, x, y);
        // Here the release is held back until a frame has seen the button down. In the other case
        // both events are sent with no frame between them, so a backend that only samples the
        // button state once a frame would miss the click.
        if (click.StartsWith("press, then", StringComparison.Ordinal))
        {
            input.Sync();
            WaitFor(() => ui.GetMouseButton(0), Frame);
        }
        input.Button(1, pressed: false, x, y).Sync();
        WaitFor(() => clicks > 0, Frame);

        // WaitFor returns at the first click; the extra frames give a wrongly repeated click time
        // to show up.
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(1, clicks);
        Assert.False(ui.GetMouseButton(0));
    }

    private static void WaitFor(Func<bool> condition, Action frame)
    {
        // Real time is measured because the world runs on a manual clock. The condition is tested
        // before the deadline, so a result that is already there passes without another frame.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the window's input did not get there within 10 s");
            frame();
        }
    }
}
