/*
 * Checks the bookkeeping of HeadlessRenderer, which stands in for a window: Draw records the
 * picture and takes up a waiting screenshot request, while Resize and RequestClose imitate what a
 * user does to a window.
 */
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Tests.Rendering;

public class HeadlessRendererTests
{
    [Fact]
    public void DrawingCountsFramesAndKeepsTheLastPicture()
    {
        var renderer = new HeadlessRenderer();
        var first = new FramePicture();
        var second = new FramePicture();
        renderer.Draw(first);
        renderer.Draw(second);
        Assert.Equal(2, renderer.FramesDrawn);
        Assert.Same(second, renderer.LastPicture);
    }

    [Fact]
    public void AScreenshotRequestIsTakenByTheNextFrameOnly()
    {
        var renderer = new HeadlessRenderer();
        renderer.RequestScreenshot("/tmp/a.png");
        Assert.Equal("/tmp/a.png", renderer.PendingScreenshot);
        renderer.Draw(new FramePicture());
        renderer.Draw(new FramePicture());
        // Two frames are drawn but the path is listed once, because the first Draw clears the
        // request.
        Assert.Equal(["/tmp/a.png"], renderer.ScreenshotsTaken);
        Assert.Null(renderer.PendingScreenshot);
    }

    [Fact]
    public void ResizeAndCloseActLikeTheUser()
    {
        var renderer = new HeadlessRenderer();
        // Code that never calls Resize gets this starting size, so changing it affects such
        // callers.
        Assert.Equal((1280, 720), (renderer.Width, renderer.Height));
        renderer.Resize(800, 600);
        renderer.RequestClose();
        Assert.Equal((800, 600), (renderer.Width, renderer.Height));
        Assert.True(renderer.ShouldClose);
        // A width of zero is refused even though the height is valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.Resize(0, 10));
    }
}
