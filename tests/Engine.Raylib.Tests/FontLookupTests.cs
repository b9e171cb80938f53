/*
 * Checks the parsing and rounding that come before a font is loaded: FontSource.Parse for
 * configured paths, SystemFonts.ParseMatch for fontconfig output, and FontChain.BucketOf for pixel
 * sizes.
 */
namespace GameShell.Engine.Raylib.Tests;

public class FontLookupTests
{
    /// <summary>
    /// A hash splits off a face index only when a non-negative number follows it; otherwise it
    /// stays part of the path.
    /// </summary>
    [Theory]
    [InlineData("/fonts/a.ttf", "/fonts/a.ttf", 0)]
    [InlineData("/fonts/cjk.ttc#2", "/fonts/cjk.ttc", 2)]
    [InlineData("/fonts/odd#name.ttf", "/fonts/odd#name.ttf", 0)]
    [InlineData("/fonts/cjk.ttc#-1", "/fonts/cjk.ttc#-1", 0)]
    public void FontPathsMayNameAFaceAfterAHash(string text, string path, int face)
    {
        Assert.Equal(new FontSource(path, face), FontSource.Parse(text));
    }

    [Theory]
    [InlineData("/usr/share/fonts/noto/NotoSansCJK-Regular.ttc|2", "/usr/share/fonts/noto/NotoSansCJK-Regular.ttc", 2)]
    [InlineData("/usr/share/fonts/dejavu/DejaVuSans.ttf|0\n", "/usr/share/fonts/dejavu/DejaVuSans.ttf", 0)]
    [InlineData("/f.ttf", "/f.ttf", 0)]
    public void FontconfigAnswersGiveTheFileAndFace(string output, string path, int face)
    {
        Assert.Equal(new FontSource(path, face), SystemFonts.ParseMatch(output));
    }

    [Fact]
    public void AnEmptyFontconfigAnswerFindsNothing()
    {
        Assert.Null(SystemFonts.ParseMatch("|0"));
    }

    /// <summary>
    /// Sizes that give no usable pixel count become 1 and huge ones stop at 256. Up to 48 each
    /// whole pixel keeps its own bucket, while 61 shares 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(13.4f, 13)]
    [InlineData(48f, 48)]
    [InlineData(61f, 60)]
    [InlineData(5000f, 256)]
    public void SizesShareBucketsOnlyAboveFortyEightPixels(float size, int bucket)
    {
        Assert.Equal(bucket, FontChain.BucketOf(size));
    }
}
