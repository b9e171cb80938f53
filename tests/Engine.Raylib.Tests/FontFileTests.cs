/*
 * Checks how font files are read, using tiny sfnt byte arrays built in memory. Face writes one
 * font, and Collection joins two of them behind a collection header. The tests hand these bytes to
 * FontFile.SelectFace and then ReadMetrics, because a face inside a collection has to be picked
 * before it can be measured. FontFace is tested on top of that for reading ahead, reading once and
 * falling back with one warning.
 */
using System.Buffers.Binary;

namespace GameShell.Engine.Raylib.Tests;

public class FontFileTests
{
    /// <summary>A minimal sfnt: a table directory with head (units per em) and hhea (ascent, descent) tables.</summary>
    private static byte[] Face(ushort unitsPerEm, short ascent, short descent, int start = 0, int size = 0)
    {
        const int tables = 2, directory = 12 + 16 * tables;
        // Two tables give a directory of 44 bytes, so a face at start 0 takes 44 + 54 + 36 = 134
        // bytes unless size asks for more.
        var face = new byte[Math.Max(size, start + directory + 54 + 36)];
        var d = face.AsSpan(start);
        BinaryPrimitives.WriteUInt32BigEndian(d, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(d[4..], tables);
        // Both offsets include start because table offsets in a collection count from the
        // beginning of the file, not from the face's own directory.
        int head = start + directory, hhea = head + 54;
        WriteRecord(d[12..], 0x68656164, head, 54);
        WriteRecord(d[28..], 0x68686561, hhea, 36);
        BinaryPrimitives.WriteUInt16BigEndian(face.AsSpan(head + 18), unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(face.AsSpan(hhea + 4), ascent);
        BinaryPrimitives.WriteInt16BigEndian(face.AsSpan(hhea + 6), descent);
        return face;
    }

    private static void WriteRecord(Span<byte> record, uint tag, int offset, int length)
    {
        BinaryPrimitives.WriteUInt32BigEndian(record, tag);
        BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)offset);
        BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
    }

    /// <summary>A two-face collection: the second face's directory sits after the first one's tables.</summary>
    private static byte[] Collection()
    {
        var first = Face(1000, 800, -200, start: 20);
        // first is 20 + 134 = 154 bytes long, so the second directory begins at 154 and its tables
        // end at 288, inside the 354 bytes allocated.
        var both = Face(2048, 1900, -500, start: first.Length, size: first.Length + 200);
        // The first face lands at the same position it was built for, so its absolute table
        // offsets stay valid; bytes 0 to 19 are left for the collection header.
        first.AsSpan(20).CopyTo(both.AsSpan(20));
        BinaryPrimitives.WriteUInt32BigEndian(both, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(both.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt32BigEndian(both.AsSpan(12), 20);
        BinaryPrimitives.WriteUInt32BigEndian(both.AsSpan(16), (uint)first.Length);
        return both;
    }

    [Fact]
    public void MetricsComeFromTheHeadAndHheaTables()
    {
        var metrics = FontFile.ReadMetrics(Face(2048, 1901, -483), "dejavu-like");
        Assert.Equal(new FontMetrics(2048, 1901, -483), metrics);
        // Height is ascent minus descent: 1901 + 483 = 2384 units, or about 1.164 per em. At size
        // 32 that makes 37.25, expected as 37 on the next line.
        Assert.Equal(2384f / 2048, metrics.HeightPerEm, 5);
        Assert.Equal(37, metrics.RasterSize(32));
    }

    [Theory]
    [InlineData(0, 1000, 800, false)]
    [InlineData(1, 2048, 1900, false)]
    [InlineData(0, 1000, 800, true)]
    [InlineData(1, 2048, 1900, true)]
    public void AFaceOfACollectionIsReadableAsAStandaloneFont(int index, int unitsPerEm, int ascent, bool inPlace)
    {
        var collection = Collection();
        var face = FontFile.SelectFace(collection, index, "collection", inPlace);
        var metrics = FontFile.ReadMetrics(face, "collection");
        Assert.Equal((unitsPerEm, ascent), (metrics.UnitsPerEm, metrics.Ascent));
        // In place for bytes the face owns; a copy otherwise, so a game font's asset data stays as it was.
        if (inPlace) Assert.Same(collection, face);
        else Assert.Equal(Collection(), collection);
    }

    [Fact]
    public void AFontReadAheadIsReadOnceAndGivesWhatAReadOnFirstUseGives()
    {
        var collection = Collection();
        int reads = 0;
        // The loader returns a clone because owned bytes may be rewritten in place, and the second
        // face below reads the same array. Interlocked keeps the count right if the loader runs on
        // another thread.
        var ahead = new FontFace("collection", () => { Interlocked.Increment(ref reads); return (byte[])collection.Clone(); }, 1, ownsBytes: true);
        var warnings = new List<string>();
        var log = new BackendLog(warnings.Add);
        ahead.BeginLoad();
        Assert.True(ahead.TryLoad(log));
        // A second BeginLoad after a finished load must not call the loader again, or reads would
        // become 2.
        ahead.BeginLoad();
        Assert.True(ahead.TryLoad(log));
        Assert.Equal(1, reads);
        var onFirstUse = new FontFace("collection", () => collection, 1);
        Assert.True(onFirstUse.TryLoad(log));
        Assert.Equal(onFirstUse.Metrics, ahead.Metrics);
        Assert.Empty(warnings);
    }

    [Fact]
    public void AFontThatCannotBeReadAheadWarnsOnceWhereItIsFirstUsed()
    {
        var warnings = new List<string>();
        var log = new BackendLog(warnings.Add);
        var face = new FontFace("/fonts/gone.ttf", () => throw new FileNotFoundException("no such file: /fonts/gone.ttf"));
        // The loader's exception must not escape from here; it surfaces as a false result and a
        // single warning, however often TryLoad is repeated.
        face.BeginLoad();
        Assert.False(face.TryLoad(log));
        Assert.False(face.TryLoad(log));
        Assert.Equal(FontMetrics.Typical, face.Metrics);
        Assert.Equal(["fonts: /fonts/gone.ttf is not usable (no such file: /fonts/gone.ttf); falling back to the next font"], warnings);
    }

    [Fact]
    public void ASingleFontIsUsedAsItIs()
    {
        var font = Face(1000, 800, -200);
        Assert.Same(font, FontFile.SelectFace(font, 0, "single"));
    }

    public static TheoryData<byte[], int> Malformed => new()
    {
        { new byte[5], 0 },                           // shorter than a header
        { Face(1000, 800, -200), 1 },                 // a face index on a single font
        { Collection(), 2 },                          // a face index past the collection
        { Face(1000, 800, -200)[..20], 0 },           // the table directory runs past the end
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedFontsAreRejectedWithTheirName(byte[] data, int index)
    {
        // Either call may do the rejecting, so both sit inside the lambda. Assert.Throws accepts
        // just this exception type, so an index or range error from slicing short data would fail
        // the test.
        var error = Assert.Throws<InvalidDataException>(() => FontFile.ReadMetrics(FontFile.SelectFace(data, index, "bad.ttf"), "bad.ttf"));
        Assert.Contains("bad.ttf", error.Message);
    }

    [Fact]
    public void AFontWithoutHeightIsRejected()
    {
        // An ascent and descent of 0 leave a line height of 0, and 0 units per em would make the
        // height per em a division by zero.
        Assert.Throws<InvalidDataException>(() => FontFile.ReadMetrics(Face(1000, 0, 0), "flat.ttf"));
        Assert.Throws<InvalidDataException>(() => FontFile.ReadMetrics(Face(0, 800, -200), "no-em.ttf"));
    }

    [Fact]
    public void TheSystemChineseCollectionYieldsItsSimplifiedChineseFace()
    {
        const string path = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        if (!File.Exists(path)) return; // only where fonts-noto-cjk is installed
        var metrics = FontFile.ReadMetrics(FontFile.SelectFace(File.ReadAllBytes(path), 2, path), path);
        Assert.Equal(1000, metrics.UnitsPerEm);
    }
}
