using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>
/// Measures text the way a backend will draw it, so UI layout and drawing agree.
/// The headless measurer approximates; a window backend measures its real glyphs.
/// </summary>
public abstract class TextMeasurer
{
    /// <summary>Line spacing as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Horizontal advance of one codepoint, in pixels.</summary>
    public abstract float GetAdvance(int codepoint, Font? font, float size);

    /// <summary>Distance between the tops of two lines, in pixels.</summary>
    public virtual float GetLineHeight(Font? font, float size) => size * LineSpacing;

    /// <summary>Called before a run is measured glyph by glyph, so a backend can load all its glyphs at once.</summary>
    public virtual void Prepare(ReadOnlySpan<char> text, Font? font, float size) { }

    /// <summary>
    /// Fills <paramref name="glyph"/> with the font's glyph for <paramref name="codepoint"/> at <paramref name="size"/>;
    /// false (and an empty record) when the font has none. This approximation has no texture: a quad one advance wide and one em tall.
    /// </summary>
    public virtual bool TryGetGlyph(int codepoint, Font? font, int size, out CharacterGlyph glyph)
    {
        float advance = GetAdvance(codepoint, font, size);
        if (codepoint < 0x20 || codepoint == 0x7F) { glyph = new CharacterGlyph { size = size }; return false; }
        glyph = new CharacterGlyph { index = codepoint, vert = new System.Numerics.Vector4(0, 0, advance, size), advance = advance, size = size };
        return true;
    }

    /// <summary>Width of the widest line of <paramref name="text"/>, without wrapping.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, Font? font, float size)
    {
        Prepare(text, font, size);
        float widest = 0, width = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, width); width = 0; continue; }
            width += GetAdvance(rune.Value, font, size);
        }
        return MathF.Max(widest, width);
    }

    /// <summary>True for ideographs, kana, Hangul and full-width forms: wide glyphs a line may break before or after.</summary>
    public static bool IsWide(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFF;
}
