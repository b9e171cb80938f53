using Raylib_cs;

namespace GameShell.Engine.Raylib;

internal enum GlyphKind : byte
{
    /// <summary>A bitmap in an atlas page.</summary>
    Drawn,

    /// <summary>Only an advance: spaces and control characters.</summary>
    Blank,

    /// <summary>No font has it; drawn as a box so the gap is visible.</summary>
    Missing,
}

/// <summary>One character at one size bucket; lengths in the bucket's pixels, <see cref="Top"/> relative to the baseline (negative is above).</summary>
internal readonly record struct Glyph(GlyphKind Kind, Texture2D Texture, Rectangle Source, float OffsetX, float Top, float Advance);
