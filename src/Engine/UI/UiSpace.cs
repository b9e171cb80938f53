using System.Numerics;
using GameShell.Engine.Input;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.UI;

/// <summary>
/// The one place where UI coordinates meet window coordinates.
/// Screen space: pixels, origin at the window's bottom-left corner, y up. A canvas scales its root so that the world
/// space of every UI element under it is screen space; pointer events and world rectangles use it.
/// Window space: pixels, origin at the top-left corner, y down; <see cref="InputState"/> and <see cref="FramePicture"/> use it.
/// </summary>
public static class UiSpace
{
    /// <summary>A window point (y down) as a screen point (y up).</summary>
    public static Vector2 WindowToScreen(Vector2 window, float windowHeight) => new(window.X, windowHeight - window.Y);

    /// <summary>A screen point (y up) as a window point (y down).</summary>
    public static Vector2 ScreenToWindow(Vector2 screen, float windowHeight) => new(screen.X, windowHeight - screen.Y);

    /// <summary>A screen rectangle (y up, corner at its bottom-left) as a window rectangle (y down, corner at its top-left).</summary>
    public static PixelRect ScreenToWindow(Rect screen, float windowHeight) =>
        new(screen.X, windowHeight - screen.YMax, screen.Width, screen.Height);

    /// <summary>A window rectangle as a screen rectangle.</summary>
    public static Rect WindowToScreen(PixelRect window, float windowHeight) =>
        new(window.X, windowHeight - window.Bottom, window.Width, window.Height);
}
