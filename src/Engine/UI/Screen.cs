using GameShell.Engine.Core;

namespace GameShell.Engine.UI;

/// <summary>The window the current world draws into: its size in pixels, its pixel density and whether it is wider than tall.</summary>
public static class Screen
{
    public static int Width => (int)System.ScreenSize.X;

    public static int Height => (int)System.ScreenSize.Y;

    /// <summary>Dots per inch as the backend reports them (96 on a display at 100% scale).</summary>
    public static float Dpi => System.Dpi;

    public static ScreenOrientation Orientation => System.ScreenSize.Y > System.ScreenSize.X ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    private static UiSystem System => UiSystem.Current;

    /// <summary>The frame rate the program paces itself to (see <see cref="FrameTime.TargetFrameRate"/>).</summary>
    public static int TargetFrameRate
    {
        get => World.Current.Time.TargetFrameRate;
        set => World.Current.Time.TargetFrameRate = value;
    }
}
