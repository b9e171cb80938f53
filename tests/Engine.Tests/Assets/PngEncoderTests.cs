/*
 * Encodes raw pixels with PngEncoder and reads them back through Texture and PngHeader, so encoder
 * and decoder are checked against each other. Pixels are four bytes each, which sets the array
 * sizes.
 */
using GameShell.Engine.Assets;

namespace GameShell.Engine.Tests.Assets;

public class PngEncoderTests
{
    [Fact]
    public void EncodedImageDecodesToTheSamePixels()
    {
        // Gives 24 bytes running 0, 11, 22 up to 253. None repeats, so swapped channels, rows or
        // columns would show.
        var pixels = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(i * 11)).ToArray();

        var png = PngEncoder.Encode(3, 2, pixels);
        var texture = new Texture("t", png);

        Assert.True(PngHeader.TryReadSize(png, out int w, out int h));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.Pixels);
    }

    [Fact]
    public void SamePixelsGiveTheSameBytes()
    {
        var pixels = new byte[16 * 16 * 4];
        new Random(5).NextBytes(pixels);

        Assert.Equal(PngEncoder.Encode(16, 16, pixels), PngEncoder.Encode(16, 16, pixels));
    }

    [Fact]
    public void TextureOverASliceDecodesWithoutTheSurroundingBytes()
    {
        var png = PngEncoder.Encode(2, 2, [.. Enumerable.Repeat((byte)200, 16)]);
        var file = new byte[png.Length + 10];
        // Starting at 7 leaves seven zero bytes before the image and three after it.
        png.CopyTo(file, 7);

        var texture = new Texture("t", file.AsMemory(7, png.Length));

        Assert.All(texture.Pixels, b => Assert.Equal(200, b));
    }
}
