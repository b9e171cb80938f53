using System.Runtime.InteropServices;
using StbImageSharp;

namespace GameShell.Engine.Assets;

/// <summary>An RGBA8 image. PNG data is decoded on first access to its size or pixels, so opening a bundle stays cheap.</summary>
public class Texture : Asset
{
    private ReadOnlyMemory<byte>? _encoded;
    private byte[]? _pixels;
    private int _width;
    private int _height;

    /// <summary>A texture that decodes the given PNG (or other stb-readable) bytes lazily.</summary>
    public Texture(string name, byte[] encoded) : base(name) => _encoded = encoded;

    /// <summary>Like the array form, without copying: a slice of a bundle keeps that bundle's array alive until decoded.</summary>
    public Texture(string name, ReadOnlyMemory<byte> encoded) : base(name) => _encoded = encoded;

    /// <summary>A texture from raw RGBA8 pixels, rows top to bottom.</summary>
    public Texture(string name, int width, int height, byte[] rgba) : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture {name}: size {width}x{height} is not positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture {name}: {rgba.Length} bytes do not hold {width}x{height} RGBA pixels", nameof(rgba));
        _width = width; _height = height; _pixels = rgba;
    }

    public int Width { get { EnsureDecoded(); return _width; } }
    public int Height { get { EnsureDecoded(); return _height; } }

    /// <summary>RGBA8 pixels, rows top to bottom. Changing them requires <see cref="MarkChanged"/> so backends re-upload.</summary>
    public byte[] Pixels { get { EnsureDecoded(); return _pixels!; } }

    public bool IsDecoded => _pixels is not null;

    /// <summary>Bumped whenever the pixels change; backends compare it to decide on a re-upload.</summary>
    public int Revision { get; private set; }

    public void MarkChanged() => Revision++;

    private void EnsureDecoded()
    {
        if (_pixels is not null) return;
        var encoded = _encoded ?? throw new InvalidOperationException($"texture {Name}: no image data");
        ImageResult image;
        try { image = Decode(encoded); }
        catch (Exception ex) { throw new InvalidDataException($"texture {Name}: image data cannot be decoded ({ex.Message})", ex); }
        _width = image.Width; _height = image.Height; _pixels = image.Data;
        _encoded = null;
    }

    private static ImageResult Decode(ReadOnlyMemory<byte> encoded)
    {
        if (!MemoryMarshal.TryGetArray(encoded, out var segment)) return ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
        if (segment.Offset == 0 && segment.Count == segment.Array!.Length) return ImageResult.FromMemory(segment.Array, ColorComponents.RedGreenBlueAlpha);
        using var stream = new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }
}
