/*
 * Checks how TextLayout breaks, cuts, aligns and measures text, using a measurer with fixed
 * character widths so that every expected number can be worked out by hand. The tests build a
 * TextCommand through Command, pass it to Lay and compare the resulting lines. A line refers to
 * its text by start and length, so a test needs the source string to get the words back.
 */
using System.Numerics;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Tests.Rendering;

// The headless measurer gives 5 px per narrow and 10 px per wide character at size 10, lines 12 px apart.
public class TextLayoutTests
{
    private static string[] Lines(string text, float width, bool wrap = true)
    {
        var layout = new TextLayout(HeadlessTextMeasurer.Instance);
        var lines = layout.Lay(Command(text, new PixelRect(0, 0, width, 100), wrap));
        return lines.ToArray().Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    private static TextCommand Command(string text, PixelRect box, bool wrap = true,
        HorizontalAlign h = HorizontalAlign.Left, VerticalAlign v = VerticalAlign.Top) =>
        new() { Text = text, Size = 10, Layout = box, Wrap = wrap, HorizontalAlign = h, VerticalAlign = v };

    /// <summary>
    /// Eleven narrow characters take 55 px and just fit a width of 55. At 40, "aaa bbb" takes 35
    /// and its trailing space stays with that line. A word too long for the box is split, four
    /// characters to 20 px. A line feed belongs to neither line, and empty text still gives one
    /// empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 1000, new[] { "hello world" })]
    [InlineData("aaa bbb ccc", 55, new[] { "aaa bbb ccc" })]
    [InlineData("aaa bbb ccc", 40, new[] { "aaa bbb ", "ccc" })]
    [InlineData("aaa bbb ccc", 30, new[] { "aaa ", "bbb ", "ccc" })]
    [InlineData("aaaaaaaaaa", 20, new[] { "aaaa", "aaaa", "aa" })]
    [InlineData("启动中启动中", 35, new[] { "启动中", "启动中" })]
    [InlineData("启动中 Loading 75%", 45, new[] { "启动中 ", "Loading ", "75%" })]
    [InlineData("载入Loading", 40, new[] { "载入", "Loading" })]
    [InlineData("one\n\ntwo", 1000, new[] { "one", "", "two" })]
    [InlineData("", 100, new[] { "" })]
    public void LinesBreakAtSpacesBesideWideCharactersAndAtLineFeeds(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    /// <summary>
    /// The ellipsis has to fit inside the width as well: "ccc ddd" takes 35 px, which leaves 5 of
    /// the 40 for it. A height of 30 holds two lines of 12. A height of 5 holds none, yet one line
    /// is kept. Text that fits gets no ellipsis.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc ddd eee", 40, 30, true, new[] { "aaa bbb ", "ccc ddd…" })]
    [InlineData("hello world", 30, 100, false, new[] { "hello…" })]
    [InlineData("aaa bbb", 40, 30, true, new[] { "aaa bbb" })]
    [InlineData("aaa bbb ccc", 40, 5, true, new[] { "aaa bbb…" })]
    [InlineData("启动中启动中启动中", 35, 12, true, new[] { "启动中…" })]
    [InlineData("one\ntwo\nthree", 100, 24, true, new[] { "one", "two…" })]
    public void CutTextKeepsTheLinesThatFitAndEndsTheLastWithAnEllipsis(string text, float width, float height, bool wrap, string[] expected)
    {
        var layout = new TextLayout(HeadlessTextMeasurer.Instance);
        var box = new PixelRect(10, 20, width, height);
        var command = Command(text, box, wrap) with { Ellipsis = true };
        var lines = layout.Lay(command).ToArray();

        Assert.Equal(expected, lines.Select(l => string.Concat(text.AsSpan(l.Start, l.Length), l.Ellipsis ? "…" : "")));
        Assert.All(lines, l => Assert.True(l.X + l.Width <= box.Right + 0.01f, $"line at {l.X}+{l.Width} leaves the box"));
        // A single line is exempt because it is kept even when the box is lower than one line.
        if (lines.Length > 1) Assert.True(lines[^1].Y + layout.LineHeight <= box.Bottom + 0.01f, "a line below the box");
    }

    [Fact]
    public void WithoutWrappingOnlyLineFeedsBreak()
    {
        // The width of 10 is far too small for the first line, which shows that it plays no part
        // in breaking here.
        Assert.Equal(["aaa bbb ccc", "d"], Lines("aaa bbb ccc\nd", 10, wrap: false));
    }

    [Fact]
    public void TrailingSpacesDoNotCountTowardsALinesWidth()
    {
        var layout = new TextLayout(HeadlessTextMeasurer.Instance);
        var lines = layout.Lay(Command("ab   cd", new PixelRect(0, 0, 20, 100)));
        // With its three trailing spaces the first line would be 25 px wide and exceed the box;
        // only the 10 px of "ab" count.
        Assert.Equal([10f, 10f], lines.ToArray().Select(l => l.Width));
    }

    [Fact]
    public void ACharacterOutsideTheBasicPlaneIsOneCharacter()
    {
        // The emoji takes two UTF-16 units but is measured as one 5 px character, so "a😀" fills
        // the 10 px exactly. Counting units would break the line in the middle of the pair.
        Assert.Equal(["a😀", "b"], Lines("a😀b", 10));
    }

    /// <summary>
    /// "hello" measures 25 by 12, so centring it in the 100 by 50 box gives X = 10 + 37.5 and Y =
    /// 20 + 19.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 10, 20)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 10 + (100 - 25) / 2f, 20 + (50 - 12) / 2f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 110 - 25, 70 - 12)]
    public void LinesAreAlignedInTheLayoutBox(HorizontalAlign h, VerticalAlign v, float x, float y)
    {
        var layout = new TextLayout(HeadlessTextMeasurer.Instance);
        var line = layout.Lay(Command("hello", new PixelRect(10, 20, 100, 50), h: h, v: v))[0];
        Assert.Equal(x, line.X, 3);
        Assert.Equal(y, line.Y, 3);
    }

    [Fact]
    public void EachLineIsAlignedOnItsOwnAndStackedOneLineHeightApart()
    {
        var layout = new TextLayout(HeadlessTextMeasurer.Instance);
        var lines = layout.Lay(Command("ab\nabcd", new PixelRect(0, 0, 100, 100), h: HorizontalAlign.Right)).ToArray();
        Assert.Equal([90f, 80f], lines.Select(l => l.X));
        Assert.Equal([0f, 12f], lines.Select(l => l.Y));
    }

    [Fact]
    public void MeasureGivesTheWidestLineAndTheHeightOfAllLines()
    {
        var layout = new TextLayout(HeadlessTextMeasurer.Instance);
        // The second line is widest, with three wide characters, a space and a narrow one: 30 + 5
        // + 5 = 40. In the next call each word takes 20 of the 22 px, which gives three lines and
        // a height of 36.
        Assert.Equal(new Vector2(40, 24), layout.Measure("ab\n启动中 x", null, 10));
        Assert.Equal(new Vector2(20, 36), layout.Measure("aaaa bbbb cccc", null, 10, wrapWidth: 22));
    }

    [Fact]
    public void MeasureWidthOfTheMeasurerTakesTheWidestLine()
    {
        Assert.Equal(30, HeadlessTextMeasurer.Instance.MeasureWidth("ab\n启动中", null, 10));
    }
}
