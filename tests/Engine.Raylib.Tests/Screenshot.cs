using StbImageSharp;

namespace GameShell.Engine.Raylib.Tests;

/// <summary>A PNG the window wrote, read back for pixel checks.</summary>
internal sealed class Screenshot
{
    private readonly ImageResult _image;

    public Screenshot(string path) => _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    public int Width => _image.Width;
    public int Height => _image.Height;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * _image.Width + x) * 4;
            return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
        }
    }

    /// <summary>Pixels in the region whose brightest channel is above <paramref name="threshold"/>.</summary>
    public int CountLit(int x, int y, int width, int height, int threshold = 96)
    {
        int lit = 0;
        for (int j = y; j < y + height; j++)
            for (int i = x; i < x + width; i++)
            {
                var (r, g, b) = this[i, j];
                if (Math.Max(r, Math.Max(g, b)) > threshold) lit++;
            }
        return lit;
    }
}
