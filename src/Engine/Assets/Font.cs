namespace GameShell.Engine.Assets;

/// <summary>A TrueType font carried as its file bytes; backends rasterise it.</summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] ttf) : base(name) => Data = ttf;

    public byte[] Data { get; }

    /// <summary>Whether the bytes start like a TrueType, OpenType or TrueType collection file.</summary>
    public static bool IsFontFile(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && (data[..4].SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || data[..4].SequenceEqual("OTTO"u8)
            || data[..4].SequenceEqual("true"u8) || data[..4].SequenceEqual("ttcf"u8));
}
