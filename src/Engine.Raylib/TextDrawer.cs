/*
 * Draws a text command as textured quads. Draw picks the font chain and size bucket, has
 * TextLayout split the text into lines, then walks each line, with DrawGlyph drawing one character
 * and returning how far to move right. Glyphs come from a SizedFont at its bucket size and are
 * scaled to the requested size.
 */
using System.Numerics;
using System.Text;
using GameShell.Engine.Rendering;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>Draws text runs glyph by glyph from the atlas, laid out by the same rules the UI measures with.</summary>
internal sealed class TextDrawer
{
    private readonly GlyphCache _glyphs;
    private readonly TextLayout _layout;

    public TextDrawer(GlyphCache glyphs, TextMeasurer measurer)
    {
        _glyphs = glyphs;
        _layout = new TextLayout(measurer);
    }

    public void Draw(in TextCommand text)
    {
        // Written as a negated comparison so that a NaN size is rejected too.
        if (text.Text.Length == 0 || !(text.Size > 0)) return;
        var chain = _glyphs.For(text.Font);
        var sized = chain.GetSize(text.Size);
        // Size 18 from a bucket of 24 draws at 0.75.
        float scale = text.Size / sized.Bucket;
        var lines = _layout.Lay(text);
        var metrics = chain.Metrics;
        // The primary face's ascent-to-descent box is centred in the line.
        float baseline = (_layout.LineHeight - metrics.HeightPerEm * text.Size) / 2 + metrics.AscentPerEm * text.Size;
        var tint = RaylibColors.From(text.Color);
        // At the rasterised size, whole-pixel positions keep glyphs as sharp as they were rasterised.
        bool snap = scale == 1;
        foreach (var line in lines)
        {
            float x = snap ? MathF.Round(line.X) : line.X;
            float y = line.Y + baseline;
            if (snap) y = MathF.Round(y);
            foreach (var rune in text.Text.AsSpan(line.Start, line.Length).EnumerateRunes())
                x += DrawGlyph(sized, rune, x, y, scale, text.Size, tint);
            if (line.Ellipsis) DrawGlyph(sized, new Rune(TextLayout.EllipsisChar), x, y, scale, text.Size, tint);
        }
    }

    private static float DrawGlyph(SizedFont sized, Rune rune, float x, float baseline, float scale, float size, Color tint)
    {
        // A tab is four spaces wide and must be caught before Get, which stores control characters
        // with no width.
        if (rune.Value == '\t') return sized.Get(' ').Advance * scale * 4;
        var glyph = sized.Get(rune.Value);
        if (glyph.Kind == GlyphKind.Drawn)
        {
            var source = glyph.Source;
            var destination = new Rectangle(x + glyph.OffsetX * scale, baseline + glyph.Top * scale, source.Width * scale, source.Height * scale);
            RL.DrawTexturePro(glyph.Texture, source, destination, Vector2.Zero, 0, tint);
        }
        else if (glyph.Kind == GlyphKind.Missing)
        {
            float thickness = MathF.Max(1, MathF.Round(size / 16));
            // At size 20 and scale 1 the box spans 1.6 to 10.4 pixels across the 12 pixel advance
            // SizedFont gives a missing glyph, with its foot on the baseline.
            var box = new Rectangle(x + size * 0.08f, baseline - size * 0.7f, size * 0.44f, size * 0.7f);
            RL.DrawRectangleLinesEx(box, thickness, tint);
        }
        return glyph.Advance * scale;
    }
}
