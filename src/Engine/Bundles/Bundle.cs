using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Bundles;

/// <summary>
/// An opened bundle file. Opening reads and checks only the entry table; each asset decodes on its first load and is
/// kept until <see cref="Close"/>. Payloads are slices of the array given to <see cref="Open"/>, which must not change afterwards.
/// Not thread-safe: one thread at a time (normally the main thread).
/// </summary>
public sealed class Bundle
{
    private byte[] _data;
    private readonly BundleEntry[] _entries;
    private readonly Dictionary<string, int> _index;
    private readonly Asset?[] _loaded;

    private Bundle(string name, byte[] data, BundleEntry[] entries, Dictionary<string, int> index)
    {
        Name = name;
        _data = data;
        _entries = entries;
        _index = index;
        _loaded = new Asset?[entries.Length];
    }

    /// <summary>The bundle's name (its file name), used in every message about it.</summary>
    public string Name { get; }

    public bool IsOpen { get; private set; } = true;

    public int Count => _entries.Length;

    public IReadOnlyList<BundleEntry> Entries => _entries;

    /// <exception cref="BundleFormatException">The data is not a well-formed bundle.</exception>
    public static Bundle Open(byte[] data, string bundleName)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(bundleName);
        var (entries, index, fault) = ReadTable(data);
        if (fault is not null) throw new BundleFormatException(bundleName, fault);
        return new Bundle(bundleName, data, entries!, index!);
    }

    /// <summary>Like <see cref="Open"/>, with the fault as text instead of an exception.</summary>
    public static bool TryOpen(byte[] data, string bundleName, out Bundle? bundle, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(bundleName);
        var (entries, index, fault) = ReadTable(data);
        bundle = fault is null ? new Bundle(bundleName, data, entries!, index!) : null;
        error = fault is null ? null : new BundleFormatException(bundleName, fault).Message;
        return fault is null;
    }

    /// <summary>All asset paths in table (ordinal) order.</summary>
    public string[] GetAllAssetNames() => Array.ConvertAll(_entries, e => e.AssetPath);

    public bool Contains(string assetPath) => _index.ContainsKey(assetPath);

    /// <summary>The asset stored under <paramref name="assetPath"/>, decoded on first load; null when the bundle has no such entry.</summary>
    /// <exception cref="AssetLoadException">The payload does not decode.</exception>
    /// <exception cref="InvalidOperationException">The bundle is closed.</exception>
    public Asset? LoadAsset(string assetPath)
    {
        if (!IsOpen) throw new InvalidOperationException($"bundle {Name} is closed; cannot load {assetPath}");
        if (!_index.TryGetValue(assetPath, out int i)) return null;
        return _loaded[i] ??= Decode(_entries[i]);
    }

    /// <summary>The asset if it exists and is a <typeparamref name="T"/>, else null.</summary>
    public T? LoadAsset<T>(string assetPath) where T : Asset => LoadAsset(assetPath) as T;

    /// <summary>Closes the bundle; with <paramref name="destroyLoadedAssets"/> every asset loaded from it is destroyed, otherwise they stay usable.</summary>
    public void Close(bool destroyLoadedAssets)
    {
        if (!IsOpen) return;
        IsOpen = false;
        for (int i = 0; i < _loaded.Length; i++)
        {
            if (destroyLoadedAssets) _loaded[i]?.Destroy();
            _loaded[i] = null;
        }
        _data = [];
    }

    private Asset Decode(BundleEntry entry)
    {
        try { return AssetDecoder.Decode(entry.Type, entry.AssetPath, new ReadOnlyMemory<byte>(_data, entry.Offset, entry.Length)); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new AssetLoadException(Name, entry.AssetPath, ex.Message, ex);
        }
    }

    private static (BundleEntry[]? Entries, Dictionary<string, int>? Index, string? Fault) ReadTable(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < BundleFormat.HeaderSize) return Fail($"truncated header: {span.Length} bytes, a bundle starts with {BundleFormat.HeaderSize}");
        if (!span[..4].SequenceEqual(BundleFormat.Magic)) return Fail("bad magic: not a GSB1 bundle");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        if (version != BundleFormat.Version) return Fail($"unknown format version {version} (this reader knows {BundleFormat.Version})");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        if (count > (uint)((span.Length - BundleFormat.HeaderSize) / BundleFormat.EntryFixedSize))
            return Fail($"truncated table: {count} entries cannot fit in {span.Length} bytes");

        var entries = new BundleEntry[count];
        var index = new Dictionary<string, int>((int)count, StringComparer.Ordinal);
        int pos = BundleFormat.HeaderSize;
        for (int i = 0; i < entries.Length; i++)
        {
            if (span.Length - pos < 2) return Fail($"truncated table at entry {i}");
            int pathLength = BinaryPrimitives.ReadUInt16LittleEndian(span[pos..]);
            pos += 2;
            if (pathLength == 0) return Fail($"entry {i} has an empty asset path");
            if (span.Length - pos < pathLength + 9) return Fail($"truncated table at entry {i}");
            var pathBytes = span.Slice(pos, pathLength);
            if (!Utf8.IsValid(pathBytes)) return Fail($"entry {i}: asset path is not valid UTF-8");
            string path = Encoding.UTF8.GetString(pathBytes);
            pos += pathLength;
            var type = (BundleAssetType)span[pos];
            uint offset = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 1)..]);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 5)..]);
            pos += 9;
            if (!BundleFormat.IsKnown(type)) return Fail($"entry {path}: unknown type tag {(byte)type}");
            if (!index.TryAdd(path, i)) return Fail($"entry {path} appears twice");
            entries[i] = new BundleEntry(path, type, (int)Math.Min(offset, int.MaxValue), (int)Math.Min(length, int.MaxValue));
            if (offset > (uint)span.Length || length > (uint)span.Length - offset)
                return Fail($"entry {path}: payload at offset {offset}, length {length} runs past the end of the {span.Length}-byte file");
        }
        foreach (var e in entries)
        {
            if (e.Offset < pos) return Fail($"entry {e.AssetPath}: payload at offset {e.Offset} overlaps the entry table (which ends at {pos})");
        }
        return (entries, index, null);

        static (BundleEntry[]?, Dictionary<string, int>?, string?) Fail(string fault) => (null, null, fault);
    }
}
