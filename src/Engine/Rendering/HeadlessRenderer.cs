namespace GameShell.Engine.Rendering;

/// <summary>A renderer without a window: draws nothing, remembers the last picture and counts frames so tests can look at them.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public HeadlessRenderer(int width = 1280, int height = 720)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool ShouldClose { get; private set; }
    public TextMeasurer TextMeasurer => HeadlessTextMeasurer.Instance;

    /// <summary>The picture of the last <see cref="Draw"/> call; the engine refills the same object each frame.</summary>
    public FramePicture? LastPicture { get; private set; }

    public int FramesDrawn { get; private set; }

    /// <summary>The screenshot path requested for the next frame, if any.</summary>
    public string? PendingScreenshot { get; private set; }

    /// <summary>Screenshots that a window would have written, in request order; nothing is written here.</summary>
    public List<string> ScreenshotsTaken { get; } = [];

    public void Draw(FramePicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        LastPicture = picture;
        FramesDrawn++;
        if (PendingScreenshot is { } path) ScreenshotsTaken.Add(path);
        PendingScreenshot = null;
    }

    public void RequestScreenshot(string pngPath) => PendingScreenshot = pngPath;

    /// <summary>Acts as if the user resized the window.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"headless renderer: size {width}x{height} is not positive");
        Width = width; Height = height;
    }

    /// <summary>Acts as if the user closed the window.</summary>
    public void RequestClose() => ShouldClose = true;
}
