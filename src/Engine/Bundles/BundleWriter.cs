/*
 * Builds the bundle in memory: entries gather in a sorted map as they are added, and a final call
 * lays them out as header, table and payloads. Sizes are summed before anything is written, so one
 * exactly sized array is filled by two cursors, one in the table and one in the payload area.
 * Writing leaves the entries in place, so more can be added and the bundle built again.
 */
using System.Buffers.Binary;
using System.Text;

namespace GameShell.Engine.Bundles;

/// <summary>Collects entries and writes one bundle file. Output depends only on the entries, never on the order they were added.</summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Ordinal sorting makes the file independent of both insertion order and culture. Payload
    /// memory is held, not copied, so a caller that changes its buffer before ToArray changes the
    /// output.
    /// </summary>
    private readonly SortedDictionary<string, (BundleAssetType Type, ReadOnlyMemory<byte> Payload)> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    /// <exception cref="ArgumentException">The path is empty, too long, or already added; or the type is unknown.</exception>
    public BundleWriter Add(string assetPath, BundleAssetType type, ReadOnlyMemory<byte> payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        if (Encoding.UTF8.GetByteCount(assetPath) > BundleFormat.MaxPathBytes) throw new ArgumentException($"asset path {assetPath[..64]}... is longer than {BundleFormat.MaxPathBytes} bytes", nameof(assetPath));
        if (!BundleFormat.IsKnown(type)) throw new ArgumentException($"asset {assetPath}: unknown type tag {(byte)type}", nameof(type));
        if (!_entries.TryAdd(assetPath, (type, payload))) throw new ArgumentException($"asset {assetPath} is already in the bundle", nameof(assetPath));
        return this;
    }

    public byte[] ToArray()
    {
        var paths = _entries.Keys.Select(Encoding.UTF8.GetBytes).ToArray();
        // Each table row takes 11 bytes plus its path (2 for the length, 1 type, 4 offset, 4
        // size); EntryFixedSize has to agree, or payloads would not start at tableEnd.
        long tableEnd = BundleFormat.HeaderSize + paths.Sum(p => (long)p.Length + BundleFormat.EntryFixedSize);
        long total = tableEnd + _entries.Values.Sum(e => (long)e.Payload.Length);
        // Summing as long and checking here keeps the later int and uint casts from wrapping.
        if (total > Array.MaxLength) throw new InvalidOperationException($"bundle of {total} bytes is larger than a bundle can be");

        var file = new byte[total];
        var span = file.AsSpan();
        BundleFormat.Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)_entries.Count);
        int pos = BundleFormat.HeaderSize;
        int payloadPos = (int)tableEnd;
        int i = 0;
        foreach (var (type, payload) in _entries.Values)
        {
            // Keys and Values enumerate in the same sorted order, so a running index pairs each
            // path with its entry.
            var path = paths[i++];
            BinaryPrimitives.WriteUInt16LittleEndian(span[pos..], (ushort)path.Length);
            path.CopyTo(span[(pos + 2)..]);
            pos += 2 + path.Length;
            span[pos] = (byte)type;
            BinaryPrimitives.WriteUInt32LittleEndian(span[(pos + 1)..], (uint)payloadPos);
            BinaryPrimitives.WriteUInt32LittleEndian(span[(pos + 5)..], (uint)payload.Length);
            pos += 9;
            payload.Span.CopyTo(span[payloadPos..]);
            payloadPos += payload.Length;
        }
        return file;
    }
}
