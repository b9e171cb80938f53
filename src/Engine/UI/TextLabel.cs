using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.UI;

/// <summary>A run of text laid out in its object's rectangle. The backend shapes the glyphs, Latin and CJK alike.</summary>
public sealed class TextLabel : Graphic
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>None uses the default font chain of the backend.</summary>
    public Font? Font;

    /// <summary>Size in UI units; the canvas scale turns it into pixels.</summary>
    public float FontSize = 24;

    public HorizontalAlign HorizontalAlign = HorizontalAlign.Left;

    public VerticalAlign VerticalAlign = VerticalAlign.Top;

    /// <summary>Break lines wider than the rectangle; line feeds always break.</summary>
    public bool Wrap = true;

    /// <summary>Lines that do not fit the rectangle are left out and the last one shown ends in "…".</summary>
    public bool Ellipsis;

    /// <summary>Shrinks (or grows) the font between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> so the text fits the rectangle.</summary>
    public bool BestFit;

    public float MinFontSize = 10;

    public float MaxFontSize = 40;

    // Best-fit result of the last layout and what it was computed for; recomputed only when one of them changes.
    [NonSerialized] internal float FittedSize;
    [NonSerialized] internal string? FittedText;
    [NonSerialized] internal float FittedWidth, FittedHeight, FittedScale, FittedMin, FittedMax;
    [NonSerialized] internal Font? FittedFont;
    [NonSerialized] internal bool FittedWrap;
}
