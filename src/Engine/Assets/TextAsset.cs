using System.Runtime.InteropServices;
using System.Text;

namespace GameShell.Engine.Assets;

/// <summary>Raw bytes with a UTF-8 view: scripts, tables, mapping files and other plain data.</summary>
public sealed class TextAsset : Asset
{
    private readonly ReadOnlyMemory<byte> _data;
    private byte[]? _bytes;
    private string? _text;

    /// <summary>Wraps <paramref name="data"/> without copying; a slice of a bundle keeps that bundle's array alive.</summary>
    public TextAsset(string name, ReadOnlyMemory<byte> data) : base(name) => _data = data;

    public TextAsset(string name, string text) : base(name)
    {
        _text = text;
        _data = Encoding.UTF8.GetBytes(text);
    }

    public ReadOnlyMemory<byte> Data => _data;

    public int Length => _data.Length;

    /// <summary>The bytes as an array; a slice is copied once, on first access.</summary>
    public byte[] Bytes => _bytes ??= WholeArrayOrCopy(_data);

    /// <summary>The bytes decoded as UTF-8, without a leading byte-order mark.</summary>
    public string Text => _text ??= Decode(_data.Span);

    private static string Decode(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        return Encoding.UTF8.GetString(utf8);
    }

    private static byte[] WholeArrayOrCopy(ReadOnlyMemory<byte> data) =>
        MemoryMarshal.TryGetArray(data, out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length
            ? segment.Array
            : data.ToArray();
}
