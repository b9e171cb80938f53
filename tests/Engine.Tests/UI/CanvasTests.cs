/*
 * Checks how a canvas turns a window size into a scale and a size in UI units, and where anchored
 * rectangles land as a result. Each test builds a UiFixture, sets properties on its canvas or
 * panels, and calls Step before it reads the canvas or the quads in Picture, because layout and
 * drawing follow from that step. UI rectangles measure y upward from the bottom, while the quads
 * are window pixels with y running down, so expected values switch between the two. The last test
 * calls the UiSpace conversions directly and needs no fixture.
 */
using System.Numerics;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class CanvasTests
{
    /// <summary>
    /// In the last row the width ratio is 2560/1280 = 2 and the height ratio 720/720 = 1. A match
    /// of 0.5 gives their geometric mean, 1.4142, not the average 1.5, and 2560/1.4142 = 1810.19.
    /// </summary>
    [Theory]
    // window, match (0 width .. 1 height) -> scale, canvas size in UI units
    [InlineData(1280, 720, 0f, 1f, 1280, 720)]
    [InlineData(2560, 1440, 0f, 2f, 1280, 720)]
    [InlineData(640, 720, 0f, 0.5f, 1280, 1440)]
    [InlineData(640, 720, 1f, 1f, 640, 720)]
    [InlineData(2560, 720, 0.5f, 1.4142135f, 1810.1934f, 509.11688f)]
    public void ScalesTheReferenceResolutionToTheWindow(float width, float height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        ui.Step();
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(canvasWidth, ui.Canvas.Size.X, 2);
        Assert.Equal(canvasHeight, ui.Canvas.Size.Y, 2);
        // The canvas covers the window exactly, whatever the scale.
        var world = ui.Root.UiRect!.WorldRect;
        Assert.Equal(new Vector4(0, 0, width, height), new Vector4(world.X, world.Y, world.Width, world.Height));
    }

    [Fact]
    public void ConstantPixelSizeUsesTheScaleFactor()
    {
        using var ui = new UiFixture(1000, 500);
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        ui.Canvas.ScaleFactor = 2;
        ui.Step();
        Assert.Equal(new Vector2(500, 250), ui.Canvas.Size);
    }

    [Fact]
    public void AnchoredElementsFollowTheWindowWhenItIsResized()
    {
        using var ui = new UiFixture();
        // A bar stretched along the top edge with 10 units of margin, and a 100x50 box pinned to the bottom-right corner.
        var bar = ui.Panel("bar", null, 0, 0, 0, 0).UiRect!;
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // SizeDelta is added to the span between the anchors: 1280 - 20 = 1260 wide, and 0 + 40 =
        // 40 high because both anchors share y 1.
        bar.SizeDelta = new Vector2(-20, 40);
        bar.AnchoredPosition = new Vector2(0, -10);
        var box = ui.Panel("box", null, 0, 0, 100, 50).UiRect!;
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(1, 0);
        ui.Step();
        Assert.Equal(new PixelRect(10, 10, 1260, 40), ui.Picture.Quads[0].Destination);
        Assert.Equal(new PixelRect(1180, 670, 100, 50), ui.Picture.Quads[1].Destination);

        // Twice as wide at the same height: the canvas matches the width, so UI units shrink to half the height.
        ui.Ui.ScreenSize = new Vector2(2560, 720);
        ui.Step();
        Assert.Equal(2, ui.Canvas.Scale);
        // The canvas is now 1280x360 units at scale 2, so the bar's 1260x40 units become 2520x80
        // pixels, and its margin of 10 becomes 20.
        Assert.Equal(new PixelRect(20, 20, 2520, 80), ui.Picture.Quads[0].Destination);
        Assert.Equal(new PixelRect(2360, 620, 200, 100), ui.Picture.Quads[1].Destination);
    }

    [Fact]
    public void ScreenAndWindowSpacesFlipTheVerticalAxisInOnePlace()
    {
        Assert.Equal(new Vector2(30, 700), UiSpace.WindowToScreen(new Vector2(30, 20), 720));
        Assert.Equal(new Vector2(30, 20), UiSpace.ScreenToWindow(new Vector2(30, 700), 720));
        // A rectangle's origin changes edge as well: the top edge is at 20 + 100 = 120 from the
        // bottom, hence window y 720 - 120 = 600.
        Assert.Equal(new PixelRect(10, 600, 50, 100), UiSpace.ScreenToWindow(new GameShell.Engine.Mathematics.Rect(10, 20, 50, 100), 720));
        Assert.Equal(new GameShell.Engine.Mathematics.Rect(10, 20, 50, 100), UiSpace.WindowToScreen(new PixelRect(10, 600, 50, 100), 720));
    }
}
