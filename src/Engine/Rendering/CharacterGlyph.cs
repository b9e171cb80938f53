using System.Numerics;

namespace GameShell.Engine.Rendering;

/// <summary>
/// What a font holds for one character at one size: where its bitmap lies in the glyph texture (pixels) and where
/// its quad goes relative to the pen on the baseline (pixels, y up), and how far the pen then moves.
/// </summary>
public sealed class CharacterGlyph
{
    /// <summary>The character (its Unicode code point), 0 in a record no glyph was found for.</summary>
    public int index { get; init; }

    /// <summary>The bitmap's rectangle in the glyph texture, in texture pixels: (x, y, width, height).</summary>
    public Vector4 uv { get; init; }

    /// <summary>The quad relative to the pen position on the baseline, y up, in pixels: (x, y, width, height).</summary>
    public Vector4 vert { get; init; }

    /// <summary>Pen advance in pixels.</summary>
    public float advance { get; init; }

    /// <summary>The em size in pixels the record was asked for.</summary>
    public int size { get; init; }

    /// <summary>The style asked for: 0 normal (the only one the backends draw).</summary>
    public int style { get; init; }

    /// <summary>True when the bitmap is stored turned a quarter turn in the texture; the backends never store it so.</summary>
    public bool flipped { get; init; }
}
