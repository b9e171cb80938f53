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
        return sized.Get(codepoint).Advance * (size / sized.Bucket);
    }

    public override void Prepare(ReadOnlySpan<char> text, Font? font, float size) => _glyphs.For(font).GetSize(size).Prepare(text);
}
