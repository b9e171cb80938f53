/*
 * Checks where ShelfPacker puts rectangles and when it refuses them.
 */
namespace GameShell.Engine.Raylib.Tests;

public class ShelfPackerTests
{
    [Fact]
    public void RectanglesFillARowThenStartANewShelfBelowTheTallest()
    {
        var packer = new ShelfPacker(32, 32, padding: 1);
        Assert.True(packer.TryPlace(10, 5, out int x1, out int y1));
        Assert.True(packer.TryPlace(10, 8, out int x2, out int y2));
        // The third would start at x = 23 and end at 33, past 32, so it moves to y = 1 + 8 + 1 =
        // 10.
        Assert.True(packer.TryPlace(10, 4, out int x3, out int y3));
        Assert.Equal((1, 1), (x1, y1));
        Assert.Equal((12, 1), (x2, y2));
        Assert.Equal((1, 10), (x3, y3));
    }

    [Fact]
    public void AFullPageOrAnOversizedRectangleIsRefused()
    {
        var packer = new ShelfPacker(16, 16, padding: 1);
        // Padding counts on both sides: 15 + 2 exceeds 16, while 14 + 2 fits exactly.
        Assert.False(packer.TryPlace(15, 2, out _, out _));
        Assert.True(packer.TryPlace(14, 9, out _, out _));
        Assert.False(packer.TryPlace(14, 9, out _, out _));
    }
}
