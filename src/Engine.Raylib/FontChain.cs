namespace GameShell.Engine.Raylib;

/// <summary>Faces tried in order for each character (a game font first, then the fallbacks), with their glyphs per size bucket.</summary>
internal sealed class FontChain
{
    private readonly GlyphAtlas _atlas;
    private readonly BackendLog _log;
    private readonly Dictionary<int, SizedFont> _sizes = [];
    private FontMetrics? _metrics;

    public FontChain(IReadOnlyList<FontFace> faces, GlyphAtlas atlas, BackendLog log)
    {
        Faces = faces; _atlas = atlas; _log = log;
    }

    public IReadOnlyList<FontFace> Faces { get; }

    /// <summary>Metrics of the first usable face; lines of mixed faces share its baseline.</summary>
    public FontMetrics Metrics => _metrics ??= FirstUsableMetrics();

    private FontMetrics FirstUsableMetrics()
    {
        foreach (var face in Faces) if (face.TryLoad(_log)) return face.Metrics;
        return FontMetrics.Typical;
    }

    public SizedFont GetSize(float size)
    {
        int bucket = BucketOf(size);
        if (!_sizes.TryGetValue(bucket, out var sized)) _sizes[bucket] = sized = new SizedFont(this, bucket, _atlas, _log);
        return sized;
    }

    /// <summary>Exact pixel sizes up to 48 keep small text crisp; larger sizes share buckets of 4 and are scaled slightly.</summary>
    internal static int BucketOf(float size)
    {
        if (!(size > 1)) return 1;
        if (size <= 48) return (int)MathF.Round(size);
        return Math.Min(256, (int)MathF.Round(size / 4) * 4);
    }
}
