/*
 * Packs generated images with AtlasPacker and checks the layout, the copied pixels, the
 * independence from input order and the width limit. RandomImages derives the name and the fill
 * byte of an image from the same index. A test can therefore parse the index out of a packed
 * sprite's name and know which byte its pixels must hold.
 */
using GameShell.Engine.Mathematics;

namespace GameShell.Bundler.Tests;

public class AtlasPackerTests
{
    private static List<AtlasPacker.Image> RandomImages(int seed, int count)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, count).Select(i =>
        {
            int w = random.Next(1, 90), h = random.Next(1, 90);
            var rgba = new byte[w * h * 4];
            // The fill starts at 1, so even image 0 differs from zeroed texture bytes; s006 is
            // filled with 7.
            Array.Fill(rgba, (byte)(i + 1));
            return new AtlasPacker.Image($"s{i:D3}", w, h, rgba);
        }).ToList();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(3, 60)]
    public void SpritesLieInsideTheTextureApartByThePadding(int seed, int count)
    {
        var packed = AtlasPacker.Pack(RandomImages(seed, count));

        Assert.True(int.IsPow2(packed.Width));
        Assert.Equal(count, packed.Sprites.Count);
        foreach (var s in packed.Sprites)
        {
            Assert.True(s.Rect.X >= AtlasPacker.Padding && s.Rect.Y >= AtlasPacker.Padding);
            Assert.True(s.Rect.XMax + AtlasPacker.Padding <= packed.Width && s.Rect.YMax + AtlasPacker.Padding <= packed.Height);
            // Growing the rectangle by the padding on all sides turns "too close" into an overlap.
            var grown = new Rect(s.Rect.X - AtlasPacker.Padding, s.Rect.Y - AtlasPacker.Padding, s.Rect.Width + 2 * AtlasPacker.Padding, s.Rect.Height + 2 * AtlasPacker.Padding);
            Assert.DoesNotContain(packed.Sprites, o => o.Name != s.Name && grown.Overlaps(o.Rect));
            int i = int.Parse(s.Name[1..]);
            // Reads the first pixel of the sprite's last row, which a wrong row offset or stride
            // would miss.
            Assert.Equal(i + 1, packed.Rgba[(((int)s.Rect.Y + (int)s.Rect.Height - 1) * packed.Width + (int)s.Rect.X) * 4]);
        }
    }

    [Fact]
    public void PackingDoesNotDependOnTheInputOrder()
    {
        var images = RandomImages(9, 25);

        var a = AtlasPacker.Pack(images);
        var b = AtlasPacker.Pack(Enumerable.Reverse(images).ToList());

        Assert.Equal(a.Sprites, b.Sprites);
        Assert.Equal(a.Rgba, b.Rgba);
    }

    [Fact]
    public void ImageWiderThanTheLimitIsRefused()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack([new AtlasPacker.Image("huge", 9000, 1, new byte[9000 * 4])]));

        Assert.Contains("wider than 8192", ex.Message);
    }
}
