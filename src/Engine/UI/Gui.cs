using System.Numerics;
using GameShell.Engine.Input;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.UI;

/// <summary>
/// Immediate-mode GUI for behaviours' GUI hook: each call draws into this frame's picture, over the UI.
/// Rectangles are window pixels with y down. A button is clicked when the primary button went down inside it and is
/// released inside it in this frame.
/// </summary>
public static class Gui
{
    [ThreadStatic] private static UiSystem? t_system;

    private static readonly GuiStyle DefaultLabel = new();
    private static readonly GuiStyle DefaultButton = GuiStyle.ForButton();

    /// <summary>True during the GUI pass of a world with a UI system.</summary>
    public static bool IsActive => t_system is not null;

    /// <summary>The window's size in pixels.</summary>
    public static Vector2 ScreenSize => System.ScreenSize;

    public static void Label(Rect position, string text, GuiStyle? style = null)
    {
        var ui = System;
        style ??= DefaultLabel;
        DrawBox(ui, position, style.Background);
        DrawText(ui, position, text, style);
    }

    /// <summary>Draws a button; true in the frame it is clicked.</summary>
    public static bool Button(Rect position, string text, GuiStyle? style = null)
    {
        var ui = System;
        style ??= DefaultButton;
        var input = ui.Input;
        bool inside = position.Contains(input.PointerPosition);
        bool pressedInside = position.Contains(ui.LastPressWindowPosition);
        bool held = input.IsDown(PointerButton.Left) && pressedInside;
        var background = style.Background;
        if (held && inside) background = Shade(background, 0.75f);
        else if (inside) background = Shade(background, 1.25f);
        DrawBox(ui, position, background);
        DrawText(ui, position, text, style);
        return inside && pressedInside && input.WasReleased(PointerButton.Left);
    }

    internal static void Begin(UiSystem system) => t_system = system;

    internal static void End() => t_system = null;

    private static UiSystem System => t_system ?? throw new InvalidOperationException("Gui: called outside the GUI pass of a world with a UI system");

    private static PixelRect ToPixels(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void DrawBox(UiSystem ui, Rect position, Color color)
    {
        if (color.A > 0) ui.Picture.AddSolid(ToPixels(position), color.ToVector4());
    }

    private static void DrawText(UiSystem ui, Rect position, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        ui.Picture.AddText(text, ToPixels(position), style.FontSize, style.TextColor.ToVector4(), style.HorizontalAlign, style.VerticalAlign, style.Wrap, style.Font);
    }

    private static Color Shade(Color c, float factor) =>
        new(Math.Clamp(c.R * factor, 0, 1), Math.Clamp(c.G * factor, 0, 1), Math.Clamp(c.B * factor, 0, 1), c.A);
}
