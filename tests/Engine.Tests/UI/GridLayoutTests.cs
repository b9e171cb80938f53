/*
 * Checks where a grid layout puts its children for different start corners, fill directions and
 * child orders. MakeGrid builds a two-column grid, Step runs the layout, and Corner converts each
 * child's world rectangle back to grid coordinates for comparison. GridSize is also called
 * directly to check the column and row counts.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.UI;

public sealed class GridLayoutTests
{
    /// <summary>
    /// Cells of 100x50 with gaps of 10x5 put columns at x 0 and 110 and rows 55 apart. The items
    /// start at 10x10, so a size of 100x50 afterwards shows that the layout resized them.
    /// </summary>
    private static (GridLayout Grid, List<SceneObject> Items) MakeGrid(UiFixture ui, int count)
    {
        var o = ui.Element("grid", null, 100, 100, 400, 400);
        var grid = o.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var items = new List<SceneObject>();
        for (int i = 0; i < count; i++) items.Add(ui.Panel("item" + i, o, 0, 0, 10, 10));
        return (grid, items);
    }

    /// <summary>Bottom-left corner of an item in its grid's rectangle (grid origin at its bottom-left, 400 high).</summary>
    private static Vector2 Corner(SceneObject item)
    {
        var world = item.UiRect!.WorldRect;
        return new Vector2(world.X - 100, world.Y - 100);
    }

    /// <summary>
    /// Each array holds x, y pairs in child order. The top row's bottom edge is 400 - 50 = 350,
    /// then 295 and 240. LowerRight changes only the filling order: the block of cells stays at the
    /// grid's upper left, and the first item takes (110, 240).
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, new[] { 0f, 350, 110, 350, 0, 295, 110, 295, 0, 240, 110, 240 })]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, new[] { 0f, 350, 0, 295, 0, 240, 110, 350, 110, 295, 110, 240 })]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, new[] { 110f, 240, 0, 240, 110, 295, 0, 295, 110, 350, 0, 350 })]
    public void SixItemsFillTwoColumnsAndThreeRowsWithSpacing(GridCorner corner, GridAxis axis, float[] expected)
    {
        using var ui = new UiFixture();
        var (grid, items) = MakeGrid(ui, 6);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        ui.Step();
        Assert.Equal((2, 3), grid.GridSize(6));
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(new Vector2(expected[2 * i], expected[2 * i + 1]), Corner(items[i]));
            Assert.Equal(new Vector2(100, 50), items[i].UiRect!.Rect.Size);
        }
    }

    [Fact]
    public void ChildrenAreArrangedAgainWhenTheyChangeWhileTheLayoutIsOn()
    {
        using var ui = new UiFixture();
        var (grid, items) = MakeGrid(ui, 3);
        ui.Step();
        items[0].SetActive(false);
        ui.Step();
        // An inactive child takes up no cell, so the second item moves into the first one.
        Assert.Equal(new Vector2(0, 350), Corner(items[1]));
        items[1].SetAsLastSibling();
        ui.Step();
        Assert.Equal(new Vector2(0, 350), Corner(items[2]));
        Assert.Equal(new Vector2(110, 350), Corner(items[1]));

        grid.Enabled = false;
        items[2].SetAsLastSibling();
        ui.Step();
        // With the layout on, this item would now come second and move to x 110; disabled, the
        // grid leaves it where it was.
        Assert.Equal(new Vector2(0, 350), Corner(items[2]));
    }

    [Fact]
    public void AFlexibleGridFitsAsManyColumnsAsTheRectangleHolds()
    {
        using var ui = new UiFixture();
        var (grid, _) = MakeGrid(ui, 7);
        // ConstraintCount is still 2 but no longer decides the columns; seven items in three
        // columns need three rows.
        grid.Constraint = GridConstraint.Flexible;
        // 400 wide: three cells of 100 with 10 between fit (320), four do not (430).
        Assert.Equal((3, 3), grid.GridSize(7));
    }
}
