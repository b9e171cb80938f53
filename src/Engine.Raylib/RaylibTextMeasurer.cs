/*
 * Measures text from a shared glyph cache: each call takes the font's cached size for the request,
 * and the metric lookups scale its values from that size's bucket to the size asked for.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Raylib;

/// <summary>Exact text metrics from the glyphs the window draws with.</summary>
public sealed class RaylibTextMeasurer : TextMeasurer
{
    private readonly GlyphCache _glyphs;

    internal RaylibTextMeasurer(GlyphCache glyphs) => _glyphs = glyphs;

    public override float GetAdvance(int codepoint, Font? font, float size)
    {
        var sized = _glyphs.For(font).GetSize(size);
        // With a bucket of 20, an advance of 10 becomes 12 at size 24.
        return sized.Get(codepoint).Advance * (size / sized.Bucket);
    }

    public override bool TryGetGlyph(int codepoint, Font? font, int size, out CharacterGlyph glyph)
    {
        var sized = _glyphs.For(font).GetSize(size);
        var g = sized.Get(codepoint);
        float scale = size / (float)sized.Bucket;
        if (g.Kind == GlyphKind.Missing)
        {
            glyph = new CharacterGlyph { size = size };
            return false;
        }
        // The uv rectangle stays unscaled, while vert and advance are scaled. The y of vert is the
        // glyph's bottom edge: Top -12 and height 15 give -3 at scale 1.
        glyph = new CharacterGlyph
        {
            index = codepoint,
            uv = new System.Numerics.Vector4(g.Source.X, g.Source.Y, g.Source.Width, g.Source.Height),
            // Top is below the baseline when positive; the record's y goes up.
            vert = new System.Numerics.Vector4(g.OffsetX * scale, -(g.Top + g.Source.Height) * scale, g.Source.Width * scale, g.Source.Height * scale),
            advance = g.Advance * scale,
            size = size,
        };
        return true;
    }

    public override void Prepare(ReadOnlySpan<char> text, Font? font, float size) => _glyphs.For(font).GetSize(size).Prepare(text);
}
