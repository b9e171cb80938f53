using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using System.Text.Unicode;
using GameShell.Engine.Platform;

/// <summary>
/// Reading design data that came from the network: zip archives and gzip streams, each bounded in entry count and
/// decompressed size so that a crafted archive is refused with a log line instead of exhausting memory.
/// </summary>
internal static class DesignData
{
    /// <summary>More entries than this refuse the whole archive.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>Decompressed bytes of all entries of one archive together; more refuses the archive.</summary>
    public const long MaxArchiveBytes = 256L * 1024 * 1024;

    /// <summary>Decompressed bytes of one gzip string.</summary>
    public const long MaxGzipBytes = 64L * 1024 * 1024;

    private const int ChunkBytes = 2048;

    /// <summary>
    /// Delivers every entry of the archive in archive order: its name as stored and its text (UTF-8, trailing NULs
    /// removed; a folder gives empty text). False, with an error line naming <paramref name="source"/>, when the archive
    /// is damaged or over a bound; entries delivered before the fault stay delivered.
    /// </summary>
    public static bool ReadArchive(byte[] archive, string source, Action<string, string> deliver, long maxBytes = MaxArchiveBytes, int maxEntries = MaxEntries)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
            var entries = zip.Entries;
            if (entries.Count > maxEntries)
                return Refuse(source, $"{entries.Count} entries, more than the limit of {maxEntries}");
            long total = 0;
            using var buffer = new BoundedBuffer();
            foreach (var entry in entries)
            {
                if (entry.Length > maxBytes - total)
                    return Refuse(source, $"entry {entry.FullName} claims {entry.Length} bytes, beyond the limit of {maxBytes} bytes for the archive");
                int length = ReadEntry(entry, buffer, maxBytes - total);
                if (length < 0)
                    return Refuse(source, $"entry {entry.FullName} unpacks beyond the limit of {maxBytes} bytes for the archive");
                total += length;
                deliver(entry.FullName, Decode(buffer.Written, source, entry.FullName));
            }
            return true;
        }
        catch (InvalidDataException ex)
        {
            return Refuse(source, "damaged archive: " + ex.Message);
        }
    }

    /// <summary>The text of one gzip stream (UTF-8, trailing NULs removed).</summary>
    /// <exception cref="InvalidDataException">Not one whole gzip stream, or beyond <paramref name="maxBytes"/> when unpacked.</exception>
    public static string Gunzip(byte[] data, long maxBytes = MaxGzipBytes)
    {
        // The decompressor stops quietly at a cut-off end, so the trailer (CRC-32 and size of the text) is checked here.
        if (data.Length < GzipMinLength || data[0] != 0x1f || data[1] != 0x8b)
            throw new InvalidDataException("the data is not a gzip stream (no gzip header)");
        using var gzip = new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        int read;
        while ((read = gzip.Read(chunk)) > 0)
        {
            if (output.Length + read > maxBytes) throw new InvalidDataException($"the gzip stream unpacks beyond the limit of {maxBytes} bytes");
            output.Write(chunk, 0, read);
        }
        var bytes = output.GetBuffer().AsSpan(0, (int)output.Length);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 8));
        uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 4));
        if (crc != Crc32.HashToUInt32(bytes) || size != (uint)bytes.Length)
            throw new InvalidDataException("the gzip stream is truncated or damaged (its trailer does not match the text)");
        return Encoding.UTF8.GetString(bytes).TrimEnd('\0');
    }

    // Header (10 bytes), an empty deflate block (2) and the trailer (8).
    private const int GzipMinLength = 20;

    /// <summary>Reads the entry into <paramref name="buffer"/> (reused); its length, or -1 past <paramref name="limit"/>.</summary>
    private static int ReadEntry(ZipArchiveEntry entry, BoundedBuffer buffer, long limit)
    {
        buffer.Restart(entry.Length, limit);
        using var stream = entry.Open();
        // The declared size is only a hint: a lying header is caught by counting what really comes out.
        try { stream.CopyTo(buffer, CopyChunkBytes); }
        catch (BoundedBuffer.FullException) { return -1; }
        return (int)buffer.Length;
    }

    // The decompressor's own copy loop is the fastest way out of it; large chunks keep its calls few.
    private const int CopyChunkBytes = 64 * 1024;

    /// <summary>A growing in-memory buffer, written only, that refuses to hold more than its limit.</summary>
    private sealed class BoundedBuffer : Stream
    {
        private byte[] _data = [];
        private int _length;
        private long _limit;

        public sealed class FullException : Exception;

        public ReadOnlySpan<byte> Written => _data.AsSpan(0, _length);

        public void Restart(long expected, long limit)
        {
            _limit = limit;
            _length = 0;
            if (_data.Length < expected) _data = new byte[Math.Min(expected, Array.MaxLength)];
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (_length + (long)buffer.Length > _limit) throw new FullException();
            if (_length + buffer.Length > _data.Length)
                Array.Resize(ref _data, (int)Math.Min(Math.Max(_length + (long)buffer.Length, _data.Length * 2L), Array.MaxLength));
            buffer.CopyTo(_data.AsSpan(_length));
            _length += buffer.Length;
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _length;
        public override long Position { get => _length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    private static string Decode(ReadOnlySpan<byte> bytes, string source, string entry)
    {
        if (!Utf8.IsValid(bytes)) Log.Warning($"UnZipExcelData: {source}: entry {entry} is not valid UTF-8; its invalid bytes read as U+FFFD");
        // A byte-order mark stays in the text as its character.
        return Encoding.UTF8.GetString(bytes).TrimEnd('\0');
    }

    private static bool Refuse(string source, string reason)
    {
        Log.Error($"UnZipExcelData: {source}: {reason}; no further tables are delivered");
        return false;
    }
}
