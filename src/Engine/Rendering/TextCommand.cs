using System.Numerics;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>A run of text laid out inside a rectangle.</summary>
public struct TextCommand
{
    /// <summary>A reference to the label's own string; nothing is copied per frame.</summary>
    public string Text;

    /// <summary>None uses the backend's default font chain.</summary>
    public Font? Font;

    /// <summary>Font size in pixels.</summary>
    public float Size;

    public Vector4 Color;

    /// <summary>The box the lines are aligned in, in window pixels.</summary>
    public PixelRect Layout;

    public HorizontalAlign HorizontalAlign;
    public VerticalAlign VerticalAlign;

    /// <summary>Break lines that are wider than <see cref="Layout"/>; line feeds always break.</summary>
    public bool Wrap;

    /// <summary>Cut what does not fit <see cref="Layout"/> and end the last line kept with "…".</summary>
    public bool Ellipsis;

    /// <summary>Set by <see cref="FramePicture"/> from its clip stack when the command is added.</summary>
    public PixelRect Clip;
}
