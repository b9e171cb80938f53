namespace GameShell.Engine.Raylib;

/// <summary>A face's vertical metrics in font units. The rasteriser's pixel size is ascent minus descent.</summary>
internal readonly record struct FontMetrics(int UnitsPerEm, int Ascent, int Descent)
{
    /// <summary>Rasteriser pixel size per em: faces rasterised at em size × this have equal em sizes.</summary>
    public float HeightPerEm => (float)(Ascent - Descent) / UnitsPerEm;

    public float AscentPerEm => (float)Ascent / UnitsPerEm;

    /// <summary>Baseline below the top of a rasterised line, as a share of the rasteriser's pixel size.</summary>
    public float BaselineShare => (float)Ascent / (Ascent - Descent);

    /// <summary>Rasteriser pixel size for glyphs whose em is <paramref name="emPixels"/> wide.</summary>
    public int RasterSize(int emPixels) => Math.Max(1, (int)MathF.Round(emPixels * HeightPerEm));

    /// <summary>Metrics of a typical sans face, used before any face loaded.</summary>
    public static readonly FontMetrics Typical = new(1000, 900, -250);
}
