/*
 * Checks the glyph records the window's text measurer gives out, in which y grows upwards from the
 * baseline.
 */
namespace GameShell.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class GlyphQueryTests
{
    [WindowFact]
    public void AGlyphRecordDescribesTheBitmapTheWindowDrawsAndAMissingOneComesBackEmpty()
    {
        using var harness = new WindowHarness();
        var measurer = harness.Window.TextMeasurer;

        Assert.True(measurer.TryGetGlyph('A', null, 16, out var a));
        Assert.Equal(('A', 16), (a.index, a.size));
        Assert.Equal(measurer.GetAdvance('A', null, 16), a.advance, 3);
        Assert.InRange(a.advance, 6, 16);
        // An upper-case letter stands on the baseline: its quad starts near it and reaches most of an em up.
        Assert.True(a.uv.Z > 0 && a.uv.W > 0, $"no bitmap: {a.uv}");
        Assert.InRange(a.vert.Y, -2, 2);
        Assert.InRange(a.vert.Y + a.vert.W, 8, 17);
        Assert.True(measurer.TryGetGlyph('g', null, 16, out var g));
        // The quad's lower edge is vert.Y, so a descender makes it negative.
        Assert.True(g.vert.Y < -1, $"a descender reaches below the baseline: {g.vert}");

        // This code point is a private-use one that the fonts are expected to lack; the record
        // must then be zeroed, not left over from 'A'.
        Assert.False(measurer.TryGetGlyph(0x10FFFD, null, 16, out var missing));
        Assert.Equal((0, 0f), (missing.index, missing.advance));
    }
}
