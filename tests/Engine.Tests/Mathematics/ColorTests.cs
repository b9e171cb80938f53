/*
 * Checks how Color converts between hex text, packed RGBA integers and float channels, and how it
 * blends. The parsing and packing tests both read their results through ToRgba32, so a fault there
 * fails both.
 */
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so "#f80" becomes FF 88 00, and a missing alpha means FF.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 0xFF8000FFu)]
    [InlineData("ff8000", 0xFF8000FFu)]
    [InlineData("#f80", 0xFF8800FFu)]
    [InlineData("#f808", 0xFF880088u)]
    [InlineData("#11223344", 0x11223344u)]
    [InlineData("  #000000  ", 0x000000FFu)]
    public void HexTextParsesToItsColour(string text, uint rgba)
    {
        Assert.True(Color.TryParseHex(text, out var color));
        Assert.Equal(rgba, color.ToRgba32());
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#+12")]
    [InlineData(null)]
    public void MalformedHexIsRejected(string? text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        // Null must also end in FormatException, because Assert.Throws accepts only that exact
        // type.
        Assert.Throws<FormatException>(() => Color.ParseHex(text!));
    }

    [Fact]
    public void Rgba32RoundTripsEveryByteAndClampsOutOfRangeChannels()
    {
        for (int v = 0; v < 256; v++)
        {
            // Each channel passes through all 256 values while differing from its neighbours, so
            // swapped channels show: v = 1 packs to 01FE015B.
            uint packed = (uint)(v << 24 | (255 - v) << 16 | v << 8 | (v ^ 0x5A));
            Assert.Equal(packed, Color.FromRgba32(packed).ToRgba32());
        }
        Assert.Equal(0xFF0000FFu, new Color(2f, -1f, 0f, 1.5f).ToRgba32());
        Assert.Equal("#FF8000FF", Color.ParseHex("#FF8000").ToHex());
    }

    [Fact]
    public void LerpClampsItsFractionButLerpUnclampedExtrapolates()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(Color.Clear, Color.Lerp(Color.Clear, Color.Red, -1f));
        // Red is 0 + 2 * (1 - 0) = 2, while alpha stays 1 because both ends have it.
        Assert.Equal(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.Black, Color.White, 2f));
    }
}
