/*
 * Checks the generated MD5 list as a stream: its exact length, the format of its lines, and that
 * seeking does not change its bytes. ReadAll drains the stream in chunks of a chosen size, so
 * reads also end in the middle of lines.
 */
using System.Text;
using GameShell.ContentServer.Faults;

namespace GameShell.ContentServer.Tests.Faults;

public sealed class GeneratedMd5ListTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(48)]
    [InlineData(48 + 61 * 3)]
    [InlineData(48 + 61 * 3 + 17)]
    public void TheListHasExactlyTheAskedLength(int length)
    {
        Assert.Equal(length, ReadAll(new GeneratedMd5List(length), chunk: 7).Length);
    }

    [Fact]
    public void EveryWholeLineIsAnEntryOfTheMd5ListFormat()
    {
        var text = Encoding.ASCII.GetString(ReadAll(new GeneratedMd5List(48 + 61 * 500), chunk: 4096));
        // The first line takes 48 bytes and each later one 61, so the length ends exactly on a
        // line break. Split then leaves an empty last item, which is dropped to give 1 + 500
        // lines.
        var lines = text.Split('\n')[..^1];

        Assert.Equal(501, lines.Length);
        Assert.StartsWith("ui.assetbundle=", lines[0]);
        Assert.All(lines, line => Assert.Matches("^[a-z0-9]+\\.assetbundle=[0-9a-f]{32}$", line));
        Assert.Equal(lines.Length, lines.Select(l => l.Split('=')[0]).Distinct().Count());
    }

    [Fact]
    public void ReadingAfterASeekGivesTheSameBytesAsReadingThrough()
    {
        var whole = ReadAll(new GeneratedMd5List(1000), chunk: 1000);
        using var list = new GeneratedMd5List(1000) { Position = 333 };

        Assert.Equal(whole[333..], ReadAll(list, chunk: 50));
    }

    private static byte[] ReadAll(Stream stream, int chunk)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[chunk];
        int read;
        while ((read = stream.Read(buffer)) > 0) copy.Write(buffer, 0, read);
        return copy.ToArray();
    }
}
