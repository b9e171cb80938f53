using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;

namespace GameShell.TestSupport;

/// <summary>A PNG the program or the window wrote, read back for pixel checks.</summary>
public sealed class Screenshot(string path)
{
    private readonly Texture _image = new(Path.GetFileName(path), File.ReadAllBytes(path));

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * _image.Width + x) * 4;
            var p = _image.Pixels;
            return (p[i], p[i + 1], p[i + 2]);
        }
    }

    /// <summary>Pixels of the region whose brightest channel is above <paramref name="threshold"/>.</summary>
    public int CountLit(PixelRect region, int threshold = 128)
    {
        int lit = 0;
        for (int y = (int)region.Y; y < (int)region.Bottom; y++)
            for (int x = (int)region.X; x < (int)region.Right; x++)
            {
                var (r, g, b) = this[x, y];
                if (Math.Max(r, Math.Max(g, b)) > threshold) lit++;
            }
        return lit;
    }

    /// <summary>How many pixels of row <paramref name="y"/> from <paramref name="x"/> on, in a row, are near <paramref name="color"/>.</summary>
    public int RunLength(int x, int y, (byte R, byte G, byte B) color, int maxLength, int tolerance = 24)
    {
        int n = 0;
        while (n < maxLength && x + n < Width && Near(this[x + n, y], color, tolerance)) n++;
        return n;
    }

    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
