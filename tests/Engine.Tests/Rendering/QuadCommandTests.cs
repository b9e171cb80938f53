/*
 * Checks how QuadCommand works out the rectangles to draw: ResolveSource settles which part of the
 * texture is used, and GetFilledRects then crops that part and the destination by the fill amount.
 */
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Tests.Rendering;

public class QuadCommandTests
{
    /// <summary>
    /// For FromRight at 0.25 the destination keeps 25 of 100 pixels and starts at 10 + 100 - 25 =
    /// 85, while the source keeps 16 of 64 and starts at 48. The last two rows show that the amount
    /// is limited to the range 0 to 1.
    /// </summary>
    public static TheoryData<QuadFill, float, PixelRect, PixelRect> Fills => new()
    {
        // fill, amount, expected destination, expected source (destination 100x40 at 10,20; source 64x32 at 0,0)
        { QuadFill.None, 0.3f, new(10, 20, 100, 40), new(0, 0, 64, 32) },
        { QuadFill.FromLeft, 0.5f, new(10, 20, 50, 40), new(0, 0, 32, 32) },
        { QuadFill.FromRight, 0.25f, new(85, 20, 25, 40), new(48, 0, 16, 32) },
        { QuadFill.FromTop, 0.5f, new(10, 20, 100, 20), new(0, 0, 64, 16) },
        { QuadFill.FromBottom, 0.25f, new(10, 50, 100, 10), new(0, 24, 64, 8) },
        { QuadFill.FromLeft, 1.7f, new(10, 20, 100, 40), new(0, 0, 64, 32) },
        { QuadFill.FromLeft, -1f, new(10, 20, 0, 40), new(0, 0, 0, 32) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FillCropsDestinationAndSourceAtTheSameShare(QuadFill fill, float amount, PixelRect destination, PixelRect source)
    {
        var quad = new QuadCommand { Destination = new PixelRect(10, 20, 100, 40), Fill = fill, FillAmount = amount };
        // The quad sets no Source, so the crop starts from the full 64x32 texture.
        quad.GetFilledRects(quad.ResolveSource(64, 32), out var d, out var s);
        Assert.Equal(destination, d);
        Assert.Equal(source, s);
    }

    [Fact]
    public void AnEmptySourceMeansTheWholeTexture()
    {
        Assert.Equal(new PixelRect(0, 0, 64, 32), new QuadCommand().ResolveSource(64, 32));
        Assert.Equal(new PixelRect(8, 8, 4, 4), new QuadCommand { Source = new PixelRect(8, 8, 4, 4) }.ResolveSource(64, 32));
    }
}
