namespace GameShell.Engine.Bundles;

/// <summary>
/// Layout of a bundle file, all integers little-endian:
/// magic "GSB1"; uint32 format version; uint32 entry count; per entry: uint16 path length, the asset path in UTF-8,
/// uint8 type tag, uint32 payload offset from the start of the file, uint32 payload length; then the payloads.
/// Entries are sorted by ordinal path; payloads follow the table in entry order.
/// </summary>
internal static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "GSB1"u8;
    public const uint Version = 1;
    public const int HeaderSize = 12;
    public const int EntryFixedSize = 2 + 1 + 4 + 4;
    public const int MaxPathBytes = ushort.MaxValue;

    public static bool IsKnown(BundleAssetType type) => Enum.IsDefined(type);
}
