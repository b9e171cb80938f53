using GameShell.Engine.Assets;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.UI;

/// <summary>How an immediate-mode GUI control looks. Sizes are window pixels.</summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        FontSize = other.FontSize;
        Font = other.Font;
        TextColor = other.TextColor;
        Background = other.Background;
        HorizontalAlign = other.HorizontalAlign;
        VerticalAlign = other.VerticalAlign;
        Wrap = other.Wrap;
    }

    public float FontSize = 14;

    /// <summary>None uses the backend's default font chain.</summary>
    public Font? Font;

    public Color TextColor = Color.White;

    /// <summary>Filled behind the text; transparent draws nothing. A button lightens it while hovered and darkens it while pressed.</summary>
    public Color Background = Color.Clear;

    public HorizontalAlign HorizontalAlign = HorizontalAlign.Left;

    public VerticalAlign VerticalAlign = VerticalAlign.Top;

    public bool Wrap;

    /// <summary>A new style with the look of a plain button: grey background, centred text.</summary>
    public static GuiStyle ForButton() => new()
    {
        Background = new Color(0.3f, 0.3f, 0.3f, 0.9f),
        HorizontalAlign = HorizontalAlign.Center,
        VerticalAlign = VerticalAlign.Middle,
    };
}
