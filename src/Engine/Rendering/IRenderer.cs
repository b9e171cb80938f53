namespace GameShell.Engine.Rendering;

/// <summary>Draws frame pictures into a window (or nowhere) and reports the window's state.</summary>
public interface IRenderer
{
    /// <summary>Drawable width in pixels; it changes when the window is resized, and the UI canvas lays out again.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Measures text exactly as <see cref="Draw"/> will draw it.</summary>
    TextMeasurer TextMeasurer { get; }

    void Draw(FramePicture picture);

    /// <summary>Writes the next drawn frame to a PNG file at <paramref name="pngPath"/>.</summary>
    void RequestScreenshot(string pngPath);
}
