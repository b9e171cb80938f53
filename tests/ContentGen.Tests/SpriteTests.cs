/*
 * Checks the generated sprite PNGs by decoding them as the engine does and reading the pixels
 * back. ContentGenerator.Sprites paints one palette into a list of files, each a relative path
 * with its bytes, and wrapping those bytes in a Texture gives the size and pixel data that the
 * assertions probe. SpriteArt.Catalogue supplies the expected names and sizes, so a new catalogue
 * entry is covered by the size and alpha checks without a change here.
 */
using GameShell.ContentGen.Drawing;
using GameShell.Engine.Assets;

namespace GameShell.ContentGen.Tests;

public class SpriteTests
{
    /// <summary>
    /// Passes names instead of Palette objects, so each theory case is a plain string; the test
    /// turns it back into a palette with Palette.Named.
    /// </summary>
    public static TheoryData<string> PaletteNames => new(Palette.All.Select(p => p.Name));

    [Fact]
    public void TwoRunsDrawByteIdenticalSprites()
    {
        foreach (var palette in Palette.All)
        {
            var first = ContentGenerator.Sprites(palette);
            var second = ContentGenerator.Sprites(palette);
            Assert.Equal(first.Select(f => f.RelativePath), second.Select(f => f.RelativePath));
            // Indexing second by first's count is sound because the path comparison above has
            // already proved both lists equally long and in the same order.
            for (int i = 0; i < first.Count; i++) Assert.True(first[i].Bytes.AsSpan().SequenceEqual(second[i].Bytes), $"{palette.Name}/{first[i].RelativePath} differs between runs");
        }
    }

    [Theory]
    [MemberData(nameof(PaletteNames))]
    public void EverySpriteIsAPngOfItsCatalogueSizeWithTransparentCornersAndASolidMiddle(string paletteName)
    {
        // ToDictionary throws on a repeated key, so two sprites sharing a path fail here too.
        var files = ContentGenerator.Sprites(Palette.Named(paletteName)).ToDictionary(f => f.RelativePath);
        Assert.Equal(SpriteArt.Catalogue.Select(s => s.Name + ".png").Order(), files.Keys.Order());
        foreach (var (name, width, height, _) in SpriteArt.Catalogue)
        {
            var texture = new Texture(name, files[name + ".png"].Bytes);
            Assert.Equal((width, height), (texture.Width, texture.Height));
            // The gear has a hole in its middle; its ring is solid.
            int probeY = name == "icon_gear" ? height / 2 - 14 : height / 2;
            byte corner = Alpha(texture, 0, 0), middle = Alpha(texture, width / 2, probeY);
            Assert.Equal(255, middle);
            // The background fills its whole rectangle; every other sprite is a shape with a margin around it.
            Assert.True(name == "bg_soft" ? corner == 255 : corner == 0, $"{name}: corner alpha {corner}");
        }
    }

    [Theory]
    [InlineData("button_normal")]
    [InlineData("panel_lobby")]
    [InlineData("icon_coin")]
    public void ShapeEdgesAreAntiAliased(string name)
    {
        var sprite = ContentGenerator.Sprites(Palette.Classic).Single(f => f.RelativePath == name + ".png");
        var texture = new Texture(name, sprite.Bytes);
        int y = texture.Height / 2;
        var row = Enumerable.Range(0, texture.Width).Select(x => Alpha(texture, x, y)).ToList();
        // FindIndex gives -1 when no pixel is opaque, and the range check below rejects that as
        // well as 0, a row that starts solid.
        int firstSolid = row.FindIndex(a => a == 255);
        // Walking in from the left edge the alpha climbs through partial values, not in one step from 0 to 255.
        Assert.InRange(firstSolid, 1, texture.Width / 2);
        Assert.Contains(row.Take(firstSolid), a => a is > 0 and < 255);
    }

    [Fact]
    public void TheVersionTwoPaletteRepaintsTheSpritesAtTheSameSizes()
    {
        var classic = ContentGenerator.Sprites(Palette.Classic);
        var sunset = ContentGenerator.Sprites(Palette.Sunset);
        foreach (var name in new[] { "bg_soft", "button_normal", "panel_lobby", "title_banner" })
        {
            var a = new Texture(name, classic.Single(f => f.RelativePath == name + ".png").Bytes);
            var b = new Texture(name, sunset.Single(f => f.RelativePath == name + ".png").Bytes);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            Assert.False(a.Pixels.AsSpan().SequenceEqual(b.Pixels), $"{name} looks the same in both palettes");
        }
    }

    [Fact]
    public void AnUnknownPaletteNameIsReportedWithTheKnownOnes()
    {
        var ex = Assert.Throws<ArgumentException>(() => Palette.Named("neon"));
        Assert.Contains("classic", ex.Message, StringComparison.Ordinal);
        Assert.Contains("sunset", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pixels holds four bytes per pixel, row after row, with alpha last: in a texture 10 wide, (2,
    /// 1) reads index (1 * 10 + 2) * 4 + 3 = 51.
    /// </summary>
    private static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];
}
