/*
 * Serves a list of the requested byte length as a read-only, seekable stream. Read maps the
 * position to a line number and an offset within that line, has FillLine write that one line into
 * a shared buffer, and copies the wanted part out. Since the content depends only on the position,
 * a seek just sets a number. The position, the buffer and its cached index are changed without
 * locking, so an instance serves one reader at a time.
 */
using System.Text;

namespace GameShell.ContentServer.Faults;

/// <summary>
/// A well-formed MD5 list of any size, computed from the read position so that even a 100 MB list costs no memory.
/// The first line is the entry of ui.assetbundle, the rest are entries of made-up bundles.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "Named for what it produces; that it is a stream shows in its type.")]
public sealed class GeneratedMd5List : Stream
{
    /// <summary>Length of every line after the first, line feed included.</summary>
    public const int LineLength = 61;

    private const string UiLine = "ui.assetbundle=0123456789abcdef0123456789abcdef\n";
    private readonly long length;
    private readonly byte[] line = new byte[LineLength];
    /// <summary>
    /// -1 matches no line, so the first read fills the buffer.
    /// </summary>
    private long lineIndexInBuffer = -1;
    private long position;

    public GeneratedMd5List(long length)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "a length cannot be negative");
        this.length = length;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => length;

    public override long Position
    {
        get => position;
        set => position = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length && position < length)
        {
            var (lineIndex, inLine, lineLength) = position < UiLine.Length
                ? (0L, (int)position, UiLine.Length)
                : (1 + (position - UiLine.Length) / LineLength, (int)((position - UiLine.Length) % LineLength), LineLength);
            FillLine(lineIndex);
            // Stops at whichever ends first: the line, the caller's buffer or the stream, whose
            // length may cut the last line short.
            var n = (int)Math.Min(Math.Min(lineLength - inLine, buffer.Length - total), length - position);
            line.AsSpan(inLine, n).CopyTo(buffer[total..]);
            total += n;
            position += n;
        }
        return total;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Task.FromResult(Read(buffer, offset, count));

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        ValueTask.FromResult(Read(buffer.Span));

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => position + offset,
        _ => length + offset,
    };

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    private void FillLine(long index)
    {
        if (index == lineIndexInBuffer) return;
        // Padding keeps the line at 6 + 9 + 13 + 32 + 1 = 61 bytes while the index has at most
        // nine digits; the division in Read relies on that.
        var text = index == 0 ? UiLine : $"bundle{index:D9}.assetbundle={index:x32}\n";
        Encoding.ASCII.GetBytes(text, line);
        lineIndexInBuffer = index;
    }
}
