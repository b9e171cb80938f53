/*
 * Checks how the recycling list lays out, binds and reuses cells, and how it reports renders,
 * clicks and errors. Each test but one builds a fixture, calls ShowList with a count, scrolls or
 * clicks, and compares the bound entries and recorded callbacks with positions worked out from
 * cell size, spacing and entries per line. Two numberings meet here: cells are named from 0, while
 * the render callback, the click callback and UpdateCell count from 1. The last test compares the
 * list with an independent visibility formula over many scroll offsets.
 */
using System.Numerics;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;
using RecyclingList;

namespace GameShell.Tests.ui;

public sealed class RecyclingListTests
{
    [Fact]
    public void AGridOfTwoPerLineIsLaidOutWithSpacingAndTheContentHoldsOneSpacingAfterTheLastLine()
    {
        using var f = RecyclingListFixture.Create(viewport: new Vector2(300, 100), cell: new Vector2(100, 40), row: 2, spacing: 10);
        f.List.ShowList(5);
        // Five entries at two per line need three lines, and each line takes 40 plus 10 of
        // spacing, which gives 150.
        Assert.Equal(150, f.Content.SizeDelta.Y, 3);
        Assert.Equal(new Vector2(110, -50), f.CellOf(3).UiRect!.AnchoredPosition);
        Assert.Equal(new Vector2(0, -100), f.CellOf(4).UiRect!.AnchoredPosition);
        // The viewport is taller than the content: the content is the viewport's height.
        f.List.ShowList(1);
        Assert.Equal(100, f.Content.SizeDelta.Y, 3);
    }

    [Fact]
    public void OnlyCellsInViewExistTheTemplateIsTheFirstAndIndicesStartAtOne()
    {
        using var f = RecyclingListFixture.Create();
        f.List.ShowList(100);
        // Cells 40 high in a 100-high view: entries 0, 1 and 2 (whose bottom edge touches the view's).
        Assert.Equal([0, 1, 2], f.Bound);
        Assert.Same(f.Template, f.CellOf(0));
        Assert.Equal([("0", 1), ("1", 2), ("2", 3)], f.Rendered);
        Assert.Equal(3, f.Instantiated);
        f.Rendered.Clear();
        f.List.UpdateCell(1);
        Assert.Equal([("0", 1)], f.Rendered);
        // UpdateCell takes the index from 1, so with 100 entries the valid range is 1 to 100 and
        // both neighbours throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.List.UpdateCell(101));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.List.UpdateCell(0));
    }

    [Fact]
    public void ACellThatScrollsOutIsTheOneReusedForTheEntryThatScrollsIn()
    {
        using var f = RecyclingListFixture.Create();
        f.List.ShowList(100);
        f.World.Step();
        var first = f.CellOf(0);
        f.Rendered.Clear();
        // At offset 50 the view covers 50 to 150. Entry 0 ends at 40 and leaves, entry 3 starts at
        // 120 and enters, entry 4 starts at 160 and stays out. One cell is freed and one is
        // needed, so nothing new is created, and the rows that stay in view are not rendered
        // again.
        f.ScrollTo(new Vector2(0, 50));
        Assert.Equal([1, 2, 3], f.Bound);
        Assert.Same(first, f.CellOf(3));
        Assert.Equal([("3", 4)], f.Rendered);
        Assert.Equal(3, f.Instantiated);
        Assert.Equal(new Vector3(0, -120, 0), f.CellOf(3).Transform.LocalPosition);
    }

    [Fact]
    public void TheSameCountKeepsTheOffsetAndRendersAgainWhileANewCountScrollsBack()
    {
        using var f = RecyclingListFixture.Create();
        f.List.ShowList(100);
        f.World.Step();
        f.ScrollTo(new Vector2(0, 50));
        f.Rendered.Clear();
        f.List.ShowList(100);
        Assert.Equal(50, f.Content.AnchoredPosition.Y);
        // Sorted because the order in which the rows render is not part of the check.
        Assert.Equal([("1", 2), ("2", 3), ("3", 4)], f.Rendered.Order());
        f.List.ShowList(50);
        Assert.Equal(0, f.Content.AnchoredPosition.Y);
        Assert.Equal([0, 1, 2], f.Bound);
    }

    [Fact]
    public void AnEmptyListShowsTheTipGivesEveryCellBackAndRendersNothing()
    {
        using var f = RecyclingListFixture.Create(tip: true);
        f.List.ShowList(10);
        Assert.False(f.List.m_goNullListTip!.ActiveSelf);
        f.Rendered.Clear();
        f.List.ShowList(0);
        Assert.True(f.List.m_goNullListTip.ActiveSelf);
        Assert.Empty(f.Bound);
        Assert.Empty(f.Rendered);
        // With no entries the content keeps the viewport's height instead of shrinking to 0.
        Assert.Equal(100, f.Content.SizeDelta.Y);
    }

    [Fact]
    public void AClickInsideACellReportsTheButtonTheEntryFromOneAndTheCellAndLogsIt()
    {
        // Ten cells of 40 fill the 400-high view, so entry 3 is bound without scrolling.
        using var f = RecyclingListFixture.Create(viewport: new Vector2(200, 400));
        using var log = Log.Capture();
        f.List.ShowList(10);
        var cell = f.CellOf(3);
        var buy = cell.Find("Buy")!;
        buy.GetComponent<Button>()!.Click();
        // The callback gets 4, one more than the cell's name, while the log line carries 3.
        Assert.Equal([(buy, 4, cell)], f.Clicks);
        Assert.Contains(log.Entries, e => e.Message == "OnClickCellItem3-3-Buy");
        // Rebinding a cell does not add its listeners again.
        f.List.ShowList(10);
        // A listener added a second time by the rebinding would raise the total to 3 here.
        buy.GetComponent<Button>()!.Click();
        Assert.Equal(2, f.Clicks.Count);
    }

    [Theory]
    [InlineData(109, 1, false, false)] // content 9 units longer than the view
    [InlineData(110, 1, false, true)]  // 10 longer, at the start: only the end arrow
    [InlineData(400, 0.5f, true, true)]
    [InlineData(400, 0.05f, true, false)]
    public void TheArrowsFollowTheOverflowAndThePosition(float contentLength, float normalized, bool first, bool end)
    {
        // Ten cells of a tenth of the length make the content exactly contentLength long, so its
        // overflow over the 100-high view is 9, 10 or 300.
        using var f = RecyclingListFixture.Create(cell: new Vector2(100, contentLength / 10), arrows: true);
        f.List.ShowList(10);
        f.World.Step();
        // Position 1 is the start and 0 the end. At 0.05 of an overflow of 300 about 15 units
        // remain, and the end arrow is already hidden.
        f.Scroll.VerticalNormalizedPosition = normalized;
        f.World.Step();
        Assert.Equal(first, f.List.m_PointingFirstArrow!.ActiveSelf);
        Assert.Equal(end, f.List.m_PointingEndArrow!.ActiveSelf);
    }

    [Fact]
    public void ScrollToIndexUsesTheTemplateHeightOnlyAndScrollToEndAFixedAmount()
    {
        using var f = RecyclingListFixture.Create(row: 3, spacing: 25);
        f.List.ShowList(300);
        f.List.ScrollToIndex(2);
        // 2 * 40: neither the three entries per line nor the spacing of 25 counts, although lines
        // are 65 apart.
        Assert.Equal(80, f.Content.AnchoredPosition.Y);
        f.List.ScrollToEnd();
        // 300 entries make 100 lines of 65, so the content is 6500 long and the offset becomes
        // 6335.
        Assert.Equal(f.Content.SizeDelta.Y - 165, f.Content.AnchoredPosition.Y);
        Assert.NotEmpty(f.Bound);
        Assert.All(f.Bound, e => Assert.True(e >= 240, $"entry {e} is not near the end"));
    }

    [Fact]
    public void AHorizontalListLaysOutAlongXAndTestsVisibilityAlongX()
    {
        using var f = RecyclingListFixture.Create(e_Direction.Horizontal, viewport: new Vector2(250, 100), cell: new Vector2(100, 40), row: 2);
        f.List.ShowList(9);
        // Nine entries at two per column need five columns of 100. Entry 3 is column 1, slot 1,
        // hence (100, -40).
        Assert.Equal(500, f.Content.SizeDelta.X);
        Assert.Equal(new Vector2(100, -40), f.CellOf(3).UiRect!.AnchoredPosition);
        // Lines at x 0, 100 and 200 are in a 250-wide view, 300 is not.
        Assert.Equal([0, 1, 2, 3, 4, 5], f.Bound);
    }

    [Fact]
    public void ARenderThatRaisesForOneRowLeavesTheOtherRowsRenderedAndReachesTheCaller()
    {
        using var f = RecyclingListFixture.Create(viewport: new Vector2(200, 400));
        var rendered = new List<int>();
        // This replaces the callbacks the fixture registered. Index 2 is the second row, so rows 3
        // to 5 come after the failure and show that the list finishes its pass before the
        // exception reaches the caller with its type and message intact.
        f.List.InitLua((go, i) => { if (i == 2) throw new InvalidOperationException("row 2 is broken"); rendered.Add(i); }, null);
        var ex = Assert.Throws<InvalidOperationException>(() => f.List.ShowList(5));
        Assert.Equal("row 2 is broken", ex.Message);
        Assert.Equal([1, 3, 4, 5], rendered);
    }

    [Fact]
    public void ShowingCellsWithoutARenderCallbackIsAnError()
    {
        using var f = RecyclingListFixture.Create();
        // The fixture has already registered a render callback; DisposeAll drops it, which leaves
        // ShowList with cells to show and nothing to render them.
        f.List.DisposeAll();
        Assert.Throws<InvalidOperationException>(() => f.List.ShowList(3));
    }

    [Fact]
    public void ACountThatChangesWhileTheListCoastsKeepsOnlyEntriesThatExist()
    {
        using var f = RecyclingListFixture.Create();
        f.List.ShowList(1000);
        f.World.Step();
        // The first push carries the list away from the start before the count drops from 1000 to
        // 4; the second makes it coast again over the short list, where an index kept from the
        // long one would fall outside 0 to 3.
        f.Scroll.Velocity = new Vector2(0, 4000);
        f.World.Step(5);
        f.List.ShowList(4);
        f.Scroll.Velocity = new Vector2(0, 4000);
        f.World.Step(60);
        Assert.All(f.Bound, e => Assert.InRange(e, 0, 3));
        Assert.Empty(f.Ui.Errors);
    }

    [Fact]
    public void InitOnAnObjectWithoutAScrollViewIsAnError()
    {
        using var ui = new UiWorld();
        var holder = UiWorld.Child(ui.Canvas, "NoScroll", new Vector2(10, 10));
        var list = holder.AddComponent<UIRecyclingList>();
        // Adding the component to an object without a scroll view succeeds; the error comes from
        // InitLua.
        Assert.Throws<InvalidOperationException>(() => list.InitLua((_, _) => { }, null));
    }

    [Theory]
    [InlineData(e_Direction.Vertical, 1, 0f)]
    [InlineData(e_Direction.Vertical, 3, 7f)]
    [InlineData(e_Direction.Horizontal, 2, 5f)]
    public void WhereverTheListScrollsExactlyTheEntriesWhoseCellsTouchTheViewAreBound(e_Direction direction, int row, float spacing)
    {
        var cell = new Vector2(60, 40);
        var view = new Vector2(200, 130);
        using var f = RecyclingListFixture.Create(direction, viewport: view, cell: cell, row: row, spacing: spacing);
        f.List.ShowList(500);
        f.World.Step();
        // The fixed seed repeats the same jumps on each run, so a failing offset can be
        // reproduced.
        var random = new Random(7);
        bool vertical = direction == e_Direction.Vertical;
        for (int step = 0; step < 60; step++)
        {
            // Jumps far and near, also past either end.
            float along = step % 10 == 9 ? -300 : random.Next(-200, 9000);
            f.ScrollTo(vertical ? new Vector2(0, along) : new Vector2(-along, 0));
            // Read back after the step because the scroll view may itself have moved the content,
            // for instance when the jump went past an end.
            var offset = f.Content.AnchoredPosition;
            var expected = Enumerable.Range(0, 500).Where(i =>
            {
                int line = i / row, slot = i % row;
                if (vertical)
                {
                    // v is how far the cell's top lies above the view's top. The cell touches the
                    // view from v = 40, its bottom on the top edge, to v = -130, its top on the
                    // bottom edge, both included. With one per line and offset 50, entry 0 has v =
                    // 50 and is out, entry 4 has -110 and is in.
                    float v = offset.Y - line * (cell.Y + spacing);
                    return v <= cell.Y && v >= -view.Y;
                }
                // Scrolling right moves the content to negative x, so the line's distance is added
                // where the vertical case subtracts it.
                float h = offset.X + line * (cell.X + spacing);
                return h >= -cell.X && h <= view.X;
            });
            // Both sequences ascend, so a missing, extra or doubly bound entry fails the
            // comparison.
            Assert.Equal(expected, f.Bound);
        }
        Assert.Empty(f.Ui.Errors);
    }
}
