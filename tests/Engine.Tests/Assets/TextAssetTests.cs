/*
 * Checks the two views of a TextAsset: decoded text, and raw bytes that are copied only when the
 * asset covers a slice of a larger array.
 */
using System.Text;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Tests.Assets;

public class TextAssetTests
{
    [Fact]
    public void TextDropsByteOrderMarkButBytesKeepIt()
    {
        // GetBytes writes no byte order mark, so the preamble is put in front by hand.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("数据 ok")).ToArray();
        var asset = new TextAsset("t", bytes);

        Assert.Equal("数据 ok", asset.Text);
        Assert.Same(bytes, asset.Bytes);
    }

    [Fact]
    public void SliceIsCopiedOnceWhenBytesAreAskedFor()
    {
        var file = Encoding.UTF8.GetBytes("xxhelloxx");
        var asset = new TextAsset("t", file.AsMemory(2, 5));

        Assert.Equal("hello", asset.Text);
        Assert.Equal("hello"u8.ToArray(), asset.Bytes);
        // Reading Bytes twice must give one array, so the copy is kept.
        Assert.Same(asset.Bytes, asset.Bytes);
    }
}
