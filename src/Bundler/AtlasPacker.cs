using System.Numerics;
using GameShell.Engine.Bundles;
using GameShell.Engine.Mathematics;

namespace GameShell.Bundler;

/// <summary>
/// Packs images into one texture with shelf packing: tallest first (ties by width, then name), left to right in rows,
/// 2 pixels of transparent padding around every image. The texture is a power of two wide, as tall as the rows need.
/// </summary>
internal static class AtlasPacker
{
    public const int Padding = 2;
    public const int MaxSize = 8192;

    internal sealed record Image(string Name, int Width, int Height, byte[] Rgba);

    internal sealed record Packed(int Width, int Height, byte[] Rgba, List<SpriteRegion> Sprites);

    public static Packed Pack(IReadOnlyList<Image> images)
    {
        if (images.Count == 0) throw new ArgumentException("nothing to pack", nameof(images));
        var order = images.OrderByDescending(i => i.Height).ThenByDescending(i => i.Width).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        int width = ChooseWidth(order);

        var places = new List<(Image Image, int X, int Y)>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var image in order)
        {
            if (x + image.Width + Padding > width)
            {
                y += shelf + Padding;
                x = Padding;
                shelf = 0;
            }
            places.Add((image, x, y));
            x += image.Width + Padding;
            shelf = Math.Max(shelf, image.Height);
        }
        int height = y + shelf + Padding;
        if (height > MaxSize) throw new InvalidOperationException($"the packed texture would be {width}x{height}, more than {MaxSize} pixels tall");

        var rgba = new byte[width * height * 4];
        foreach (var (image, px, py) in places)
        {
            for (int row = 0; row < image.Height; row++)
                image.Rgba.AsSpan(row * image.Width * 4, image.Width * 4).CopyTo(rgba.AsSpan(((py + row) * width + px) * 4));
        }
        // Sprites are listed by name so the table does not depend on the packing order.
        var sprites = places
            .OrderBy(p => p.Image.Name, StringComparer.Ordinal)
            .Select(p => new SpriteRegion(p.Image.Name, new Rect(p.X, p.Y, p.Image.Width, p.Image.Height), new Vector2(0.5f, 0.5f), Engine.Assets.Sprite.DefaultPixelsPerUnit))
            .ToList();
        return new Packed(width, height, rgba, sprites);
    }

    private static int ChooseWidth(List<Image> images)
    {
        long area = images.Sum(i => (long)(i.Width + Padding) * (i.Height + Padding));
        int needed = Math.Max(images.Max(i => i.Width) + 2 * Padding, (int)Math.Ceiling(Math.Sqrt(area)) + Padding);
        if (needed > MaxSize) throw new InvalidOperationException($"the images need a texture wider than {MaxSize} pixels");
        return (int)BitOperations.RoundUpToPowerOf2((uint)needed);
    }
}
