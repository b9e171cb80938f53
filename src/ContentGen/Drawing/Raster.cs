namespace GameShell.ContentGen.Drawing;

/// <summary>
/// An RGBA picture in premultiplied doubles that shapes are composited onto ("over"), then quantised once to RGBA8.
/// Shapes are signed distance functions in pixels (negative inside); a pixel's coverage is its distance's
/// share of a one-pixel band around the edge, which gives anti-aliased edges without supersampling.
/// </summary>
internal sealed class Raster
{
    private readonly double[] _px;

    public Raster(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"raster size {width}x{height} is not positive");
        Width = width;
        Height = height;
        _px = new double[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills the shape with a colour that may vary over the picture (gradients), edges one pixel soft.</summary>
    public void Fill(Sdf shape, Func<double, double, Rgba> paint) => Paint(shape, paint, softness: 1);

    public void Fill(Sdf shape, Rgba colour) => Paint(shape, (_, _) => colour, softness: 1);

    /// <summary>A soft-edged fill: the edge fades over <paramref name="blur"/> pixels on each side (shadows and glows).</summary>
    public void Glow(Sdf shape, Rgba colour, double blur) => Paint(shape, (_, _) => colour, softness: Math.Max(1, 2 * blur));

    /// <summary>A ring of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public void Stroke(Sdf shape, double width, Rgba colour) => Fill(Shapes.Annulus(shape, width / 2), colour);

    private void Paint(Sdf shape, Func<double, double, Rgba> paint, double softness)
    {
        for (int y = 0; y < Height; y++)
        {
            double cy = y + 0.5;
            for (int x = 0; x < Width; x++)
            {
                double cx = x + 0.5;
                double d = shape(cx, cy);
                double cover = softness <= 1 ? DetMath.Clamp01(0.5 - d) : DetMath.SmoothStep(softness / 2, -softness / 2, d);
                if (cover <= 0) continue;
                var c = paint(cx, cy);
                Over((y * Width + x) * 4, c, cover);
            }
        }
    }

    private void Over(int i, Rgba c, double cover)
    {
        double a = DetMath.Clamp01(c.A) * cover;
        double keep = 1 - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>Straight-alpha RGBA8 rows top to bottom, what PNG files hold.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i += 4)
        {
            double a = DetMath.Clamp01(_px[i + 3]);
            byte alpha = Quantise(a);
            bytes[i + 3] = alpha;
            if (alpha == 0) continue; // fully transparent pixels stay black, so equal pictures give equal bytes
            for (int c = 0; c < 3; c++) bytes[i + c] = Quantise(_px[i + c] / a);
        }
        return bytes;
    }

    private static byte Quantise(double v) => (byte)Math.Floor(DetMath.Clamp01(v) * 255 + 0.5);
}
