/*
 * Checks the immediate-mode controls, which are called from OnGui in each frame and report clicks
 * through their return value. Overlay draws one label and one button and records the frame numbers
 * in which the button returned true. The tests drive it with window-pixel pointer input and Step,
 * then read either that record or the drawn picture.
 */
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class GuiTests
{
    private sealed class Overlay : Behaviour
    {
        public readonly List<long> ClickedFrames = new();
        public readonly GuiStyle Style = new() { FontSize = 15, TextColor = Color.White };

        protected internal override void OnGui()
        {
            // Gui rectangles measure y from the top of the window, so at a height of 720 the label
            // starts at 700.
            Gui.Label(new Rect(0, Gui.ScreenSize.Y - 20, 200, 200), "FPS:60.00", Style);
            if (Gui.Button(new Rect(67, 178, 113, 32), "Start")) ClickedFrames.Add(World.Time.FrameCount);
        }
    }

    [Fact]
    public void AGuiButtonIsTrueOnlyInTheFrameOfTheClickInsideIt()
    {
        using var ui = new UiFixture();
        var overlay = new SceneObject("gui", world: ui.World).AddComponent<Overlay>();
        // The point lies inside the button, which covers x 67..180 and y 178..210.
        ui.Input.MovePointer(100, 190);
        ui.Step();
        ui.Input.Press();
        ui.Step();
        ui.Step();
        ui.Input.Release();
        ui.Step();
        ui.Step(3);
        // The steps are move, press, hold and release, and FrameCount reads 3 in the fourth. The
        // three idle steps afterwards add no entry.
        Assert.Equal([3L], overlay.ClickedFrames);

        // Pressed outside and released inside, or pressed inside and released outside: no click.
        ui.Input.MovePointer(10, 10).Press();
        ui.Step();
        ui.Input.MovePointer(100, 190).Release();
        ui.Step();
        ui.Input.Press();
        ui.Step();
        ui.Input.MovePointer(500, 500).Release();
        ui.Step();
        Assert.Single(overlay.ClickedFrames);
    }

    [Fact]
    public void GuiControlsDrawInWindowPixelsAfterTheUi()
    {
        using var ui = new UiFixture();
        ui.Panel("ui", null, 0, 0, 10, 10);
        new SceneObject("gui", world: ui.World).AddComponent<Overlay>();
        ui.Step();
        var commands = ui.Picture.Commands;
        // The panel's quad comes first, which is why the button's background is Quads[1] below;
        // the label adds text but no quad.
        Assert.Equal(DrawCommandKind.Quad, commands[0].Kind);
        var label = ui.Picture.Texts[0];
        Assert.Equal(("FPS:60.00", 15f, new PixelRect(0, 700, 200, 200)), (label.Text, label.Size, label.Layout));
        // The button's background, then its text.
        Assert.Equal(new PixelRect(67, 178, 113, 32), ui.Picture.Quads[1].Destination);
        Assert.Equal("Start", ui.Picture.Texts[1].Text);
        // Gui works only while OnGui calls are being run. After Step it is inactive, and drawing
        // throws instead of being ignored.
        Assert.False(Gui.IsActive);
        Assert.Throws<InvalidOperationException>(() => Gui.Label(new Rect(0, 0, 1, 1), "x"));
    }
}
