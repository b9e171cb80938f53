namespace GameShell.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "GameShell";

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frame rate cap; 0 draws as fast as possible.</summary>
    public int TargetFps { get; init; } = 60;
}
