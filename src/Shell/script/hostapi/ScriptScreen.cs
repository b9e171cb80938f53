using GameShell.Engine.UI;

namespace GameShell.script.hostapi;

/// <summary>The window for scripts (<c>host.Screen.width</c>, ...).</summary>
public static class ScriptScreen
{
    public static int width => Screen.Width;

    public static int height => Screen.Height;

    public static float dpi => Screen.Dpi;

    /// <summary>"Portrait" when taller than wide, else "Landscape".</summary>
    public static string orientation => Screen.Orientation.ToString();

    /// <summary>Frames per second the program paces itself to; 0 or less: as fast as the display allows.</summary>
    public static int targetFrameRate
    {
        get => Screen.TargetFrameRate;
        set => Screen.TargetFrameRate = value;
    }
}
