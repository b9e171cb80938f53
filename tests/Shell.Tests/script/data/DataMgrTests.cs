/*
 * Checks how design data reaches its callbacks: from a zip archive, from texts attached to a
 * component, and from gzip data given as bytes or Base64. The archive tests put a file in a
 * DataHost, start the read through ReadArchive, and step frames until a completion or an error
 * line appears; Delivery keeps the frame number of each callback so that timing can be asserted.
 * The size and encoding tests call DesignData directly and need no world. Small checks of query
 * parsing, byte helpers and the millisecond clock follow, and ClaimSize forges zip headers for the
 * size limits.
 */
using System.Buffers.Binary;
using System.Text;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Tests.script.data;

public sealed class DataMgrTests
{
    private sealed class Delivery
    {
        public List<(string Name, string Text, long Frame)> Tables { get; } = new();
        /// <summary>
        /// Holds a frame number per completion instead of a flag, so a repeated completion shows up
        /// as a second element.
        /// </summary>
        public List<long> Done { get; } = new();
    }

    /// <summary>
    /// Starts the read and returns at once, while the result is still filling. UnZipExcelData is
    /// not handed the host, so the host must exist first for its scoped folders to be the ones
    /// searched.
    /// </summary>
    private static Delivery ReadArchive(DataHost host)
    {
        var got = new Delivery();
        DataMgr.UnZipExcelData((name, text) => got.Tables.Add((name, text, host.World.Time.FrameCount)), () => got.Done.Add(host.World.Time.FrameCount));
        return got;
    }

    [Fact]
    public void TheArchiveIsDeliveredEntryByEntryInArchiveOrderInOneFrameThenCompletes()
    {
        using var host = new DataHost();
        // The entries pin what is cleaned and what is kept: trailing NUL characters go, while
        // trailing spaces, line ends and a leading byte order mark stay. The folder entry cfg/
        // arrives as a table with empty text.
        DataHost.PutArchive(host.StreamingBundles, DataHost.Zip(
            ("item.txt", "id\tname\n1\tsword\0\0\0"), ("cfg/", ""), ("cfg/level.txt", "level  \r\n"), ("bom.txt", "\uFEFFx")));
        var got = ReadArchive(host);
        host.StepUntil(() => got.Done.Count > 0);
        // One more frame gives a late table or a second completion the chance to show before the
        // assertions.
        host.Step();

        Assert.Equal([("item.txt", "id\tname\n1\tsword"), ("cfg/", ""), ("cfg/level.txt", "level  \r\n"), ("bom.txt", "\uFEFFx")],
            got.Tables.Select(t => (t.Name, t.Text)));
        Assert.Single(got.Tables.Select(t => t.Frame).Distinct());
        Assert.Equal([got.Tables[0].Frame], got.Done);
        // The suffix is True for the shipped archive, logged as a plain path; the persistent copy
        // is logged as a file URL with False.
        Assert.Contains("UnZipExcelData:" + Path.Combine(host.StreamingBundles, "Data/design_data.zip") + "-True", host.Log.Lines);
        Assert.Empty(host.ErrorLines);
    }

    [Fact]
    public void ThePersistentCopyOfTheArchiveIsReadBeforeTheShippedOne()
    {
        using var host = new DataHost();
        DataHost.PutArchive(host.StreamingBundles, DataHost.Zip(("tips.txt", "shipped")));
        DataHost.PutArchive(host.PersistentBundles, DataHost.Zip(("tips.txt", "downloaded")));
        var got = ReadArchive(host);
        host.StepUntil(() => got.Done.Count > 0);

        Assert.Equal("downloaded", Assert.Single(got.Tables).Text);
        string url = "file://" + Path.Combine(host.PersistentBundles, "Data/design_data.zip");
        Assert.Contains("UnZipExcelData:" + url + "-False", host.Log.Lines);
    }

    public static TheoryData<string, byte[]?, string> BadArchives()
    {
        // A zip without a comment ends in a 22-byte end record, so cutting 10 bytes leaves both
        // entries whole but the index unreadable. The last case claims 1L << 30, which is the
        // 1073741824 expected in its message.
        var good = DataHost.Zip(("a.txt", "first"), ("b.txt", "second"));
        return new()
        {
            { "missing", null, "damaged archive" },
            { "empty file", [], "damaged archive" },
            { "truncated", good[..(good.Length - 10)], "damaged archive" },
            { "not a zip", Encoding.ASCII.GetBytes("PK but not really a zip archive at all"), "damaged archive" },
            { "entry claims 1 GB", ClaimSize(DataHost.Zip(("huge.txt", "small")), 1L << 30), "entry huge.txt claims 1073741824 bytes" },
        };
    }

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void ADamagedOrOversizedArchiveIsRefusedWithALogLineAndNeverCompletes(string what, byte[]? archive, string logged)
    {
        using var host = new DataHost();
        if (archive is not null) DataHost.PutArchive(host.StreamingBundles, archive);
        var got = ReadArchive(host);
        host.StepUntil(() => host.ErrorLines.Any(l => l.StartsWith("UnZipExcelData: ", StringComparison.Ordinal)));
        // The error line alone does not prove that the completion is withheld, so two further
        // frames run before Done is checked.
        host.Step(2);

        Assert.True(got.Done.Count == 0, what);
        Assert.Empty(got.Tables);
        Assert.Contains(host.ErrorLines, l => l.Contains(logged, StringComparison.Ordinal) && l.EndsWith("no further tables are delivered", StringComparison.Ordinal));
        // The refusal is reported through the log only; no exception may reach the world's error
        // reporter.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheBoundsCountEntriesAndTheBytesReallyUnpackedAndKeepWhatWasDelivered()
    {
        using var _ = Log.Capture();
        var delivered = new List<string>();
        var fourEntries = DataHost.Zip(("1", "a"), ("2", "b"), ("3", "c"), ("4", "d"));
        // Four entries against a limit of three are refused before the first is delivered, unlike
        // the byte limit below, which strikes midway.
        Assert.False(DesignData.ReadArchive(fourEntries, "four", (n, _) => delivered.Add(n), maxEntries: 3));
        Assert.Empty(delivered);

        var tooBig = DataHost.Zip(("small", new string('x', 600)), ("big", new string('x', 600)));
        // The limit covers the sum of the entries: the first 600 bytes fit into 1000 and are
        // delivered, the next 600 would make 1200 and are refused. What was already delivered is
        // not taken back.
        Assert.False(DesignData.ReadArchive(tooBig, "sum", (n, _) => delivered.Add(n), maxBytes: 1000));
        Assert.Equal(["small"], delivered);

        // An entry whose header understates its size never yields more than the bound.
        long unpacked = 0;
        var liar = ClaimSize(DataHost.Zip(("liar", new string('x', 30_000))), 10);
        // The header claims 10 bytes for 30,000 real ones. The return value is left unchecked
        // because the rule tested is only that no more than 1000 characters, here one byte each,
        // come out.
        DesignData.ReadArchive(liar, "liar", (_, t) => unpacked += t.Length, maxBytes: 1000);
        Assert.InRange(unpacked, 0, 1000);
    }

    [Fact]
    public void AnEntryThatIsNotUtf8IsDeliveredWithReplacementCharactersAndAWarning()
    {
        using var log = Log.Capture();
        string? text = null;
        // In UTF-8, 0xE9 opens a three-byte sequence; with nothing after it, it becomes a single
        // U+FFFD. The read still returns true, so bad encoding does not stop the delivery.
        Assert.True(DesignData.ReadArchive(DataHost.Zip(("latin1.txt", new byte[] { 0x63, 0x61, 0x66, 0xE9 })), "src", (_, t) => text = t));
        Assert.Equal("caf\uFFFD", text);
        Assert.True(log.Contains(LogLevel.Warning, "entry latin1.txt is not valid UTF-8"));
    }

    [Fact]
    public void TheDataObjectsTextsArriveOnePerFrameThenTheCompletionRightAfterTheLast()
    {
        using var host = new DataHost();
        var obj = new SceneObject("dataObj");
        var mgr = obj.AddComponent<DataMgr>();
        Assert.Same(mgr, DataMgr.Instance);
        mgr.texts = [new TextAsset("a", "1"), new TextAsset("b", "2"), new TextAsset("c", "3")];
        var got = new Delivery();
        long start = host.World.Time.FrameCount;
        mgr.InitDataLua((n, t) => got.Tables.Add((n, t, host.World.Time.FrameCount)), () => got.Done.Add(host.World.Time.FrameCount));
        host.World.Step(5);

        Assert.Equal([("a", "1"), ("b", "2"), ("c", "3")], got.Tables.Select(t => (t.Name, t.Text)));
        // The first text carries the frame number of the call itself and each later one the next
        // number, so three texts end at start + 2, where the completion falls as well.
        Assert.Equal([start, start + 1, start + 2], got.Tables.Select(t => t.Frame));
        Assert.Equal([start + 2], got.Done);
    }

    [Fact]
    public void NoTextsCompleteInsideTheCallAndMissingTextsStopBeforeTheCompletion()
    {
        using var host = new DataHost();
        var mgr = new SceneObject("dataObj").AddComponent<DataMgr>();
        mgr.texts = [];
        int done = 0;
        mgr.InitDataLua((_, _) => { }, () => done++);
        // Checked without stepping: an empty array completes before InitDataLua returns.
        Assert.Equal(1, done);

        mgr.texts = null;
        // With null texts the call itself does not throw. The exception reaches the world's error
        // reporter, and done keeps the 1 from the call above.
        mgr.InitDataLua((_, _) => { }, () => done++);
        host.Step();
        Assert.IsType<InvalidOperationException>(Assert.Single(host.Errors));
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData("plain", false)]
    [InlineData("wrapped at 8 characters", true)]
    public void ACompressedStringIsDecodedAtTheEndOfTheFrame(string what, bool wrapped)
    {
        using var host = new DataHost();
        string base64 = Convert.ToBase64String(DataHost.Gzip("abc\0\0"));
        // Puts a line break and a space after every 8 characters, so the decoder has to ignore
        // white space inside the Base64 text.
        if (wrapped) base64 = string.Join("\n ", base64.Chunk(8).Select(c => new string(c)));
        var got = new List<string>();
        // The call is made from a task so that it happens within a frame: the check right after it
        // finds nothing delivered, yet the same single Step brings the text, which also loses its
        // two trailing NULs.
        host.World.Tasks.Start(CallDuringFrame(() => DataMgr.DoUnZipString(base64, got.Add), () => Assert.True(got.Count == 0, what)));
        host.World.Step();
        Assert.Equal(["abc"], got);
    }

    /// <summary>
    /// The yield makes this an iterator, so call and check run when the world advances the task,
    /// not when the method is invoked.
    /// </summary>
    private static System.Collections.IEnumerator CallDuringFrame(Action call, Action check)
    {
        call();
        check();
        yield break;
    }

    public static TheoryData<string, string, string> BadStrings()
    {
        string gz = Convert.ToBase64String(DataHost.Gzip(new string('q', 5000)));
        // Gzip ends with a 4-byte checksum and a 4-byte length. Dropping the last 4 bytes
        // therefore leaves the text intact and only the trailer short, while halving the data cuts
        // into the compressed stream.
        var raw = DataHost.Gzip(new string('q', 5000));
        return new()
        {
            { "invalid Base64 character", "H4sI*AAA", "UnZipString: the text is not Base64" },
            { "not gzip", Convert.ToBase64String(Encoding.ASCII.GetBytes("hello, this is no gzip stream")), "no gzip header" },
            { "truncated by its trailer", Convert.ToBase64String(raw[..^4]), "truncated or damaged" },
            { "truncated in the middle", Convert.ToBase64String(raw[..(raw.Length / 2)]), "truncated or damaged" },
            { "empty", "", "no gzip header" },
        };
    }

    [Theory]
    [MemberData(nameof(BadStrings))]
    public void AStringThatDoesNotDecodeIsLoggedAndTheCallbackNotCalled(string what, string text, string logged)
    {
        using var host = new DataHost();
        var got = new List<string>();
        DataMgr.DoUnZipString(text, got.Add);
        host.World.Step(2);
        Assert.True(got.Count == 0, what);
        Assert.Contains(host.ErrorLines, l => l.StartsWith("UnZipString: ", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void UnZipByteDeliversAtOnceAndRaisesOnDamagedData()
    {
        string? got = null;
        DataMgr.UnZipByte(DataHost.Gzip("héllo\0"), t => got = t);
        Assert.Equal("héllo", got);
        var damaged = DataHost.Gzip("some text that compresses");
        // The sixth byte from the end lies in the checksum, so the text still unpacks and only the
        // verification can notice the damage.
        damaged[^6] ^= 0xFF;
        Assert.Throws<InvalidDataException>(() => DataMgr.UnZipByte(damaged, t => got = t));
        // 5000 characters exceed the bound of 4096; intact data that is too large raises the same
        // exception type as damaged data.
        Assert.Throws<InvalidDataException>(() => DesignData.Gunzip(DataHost.Gzip(new string('z', 5000)), maxBytes: 4096));
    }

    /// <summary>
    /// Pairs without an equals sign are dropped, a value ends at its second equals sign, an empty
    /// key is accepted, and percent escapes are left undecoded. Text with no usable pair gives an
    /// empty table, whereas empty or null input gives null.
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2&a=3&c", "a=1;b=2")]
    [InlineData("k=v=w&=x&%41=%20", "k=v;=x;%41=%20")]
    [InlineData("novalue", "")]
    public void AQueryStringBecomesATableWhereTheFirstKeyWins(string info, string expected)
    {
        var table = DataUtils.HttpGetInfo(info)!;
        Assert.Equal(expected, string.Join(";", table.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void AnEmptyQueryStringIsNoneAndTheByteHelpersRoundTrip()
    {
        Assert.Null(DataUtils.HttpGetInfo(""));
        Assert.Null(DataUtils.HttpGetInfo(null));
        // The round trip is not exact: white space around the text is lost, the space inside it
        // stays.
        Assert.Equal("ü x", DataUtils.BytesToString(DataUtils.StringToUTFBytes("  ü x\n")));
        var to = new byte[5];
        // Both offsets are 1 and the count is 3, so 8, 7 and 6 land in slots 1 to 3 while the
        // outer slots keep their zeros.
        DataUtils.CopyBytes(to, 1, [9, 8, 7, 6], 1, 3);
        Assert.Equal(new byte[] { 0, 8, 7, 6, 0 }, to);
    }

    [Fact]
    public void TheMillisecondClockIsLocalTimeSinceYearOne()
    {
        // A tick is 100 ns, so 10,000 of them make a millisecond. Reading the clock on both sides
        // of the call gives inclusive bounds without a tolerance.
        long before = DateTime.Now.Ticks / 10_000;
        long now = TimeMgr.getTimeMillons();
        long after = DateTime.Now.Ticks / 10_000;
        Assert.InRange(now, before, after);
    }

    /// <summary>Rewrites the uncompressed size of one entry in its local and central headers.</summary>
    private static byte[] ClaimSize(byte[] zip, long size, int entry = 0)
    {
        var copy = zip.ToArray();
        int local = 0, central = 0;
        // Scans byte by byte for header signatures instead of parsing the archive, which suits the
        // small archives built here. The bound keeps the four-byte read inside the array.
        for (int i = 0; i + 4 <= copy.Length; i++)
        {
            uint sig = BinaryPrimitives.ReadUInt32LittleEndian(copy.AsSpan(i));
            // The counter moves only when the signature matches, so it numbers the headers from
            // zero. The uncompressed size sits at offset 22 in a local header and at 24 in a
            // central one, and both are changed so that they agree.
            if (sig == 0x04034b50 && local++ == entry) BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(i + 22), (uint)size);
            if (sig == 0x02014b50 && central++ == entry) BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(i + 24), (uint)size);
        }
        return copy;
    }
}
