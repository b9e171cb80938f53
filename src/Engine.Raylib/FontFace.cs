using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>One font's bytes, read on first use; a face that cannot be read or parsed is skipped after one warning.</summary>
internal sealed unsafe class FontFace
{
    private readonly Func<byte[]> _read;
    private readonly int _faceIndex;
    private byte[]? _data;
    private bool _failed;

    public FontFace(string name, Func<byte[]> read, int faceIndex = 0)
    {
        Name = name; _read = read; _faceIndex = faceIndex;
    }

    public static FontFace FromFile(FontSource source) => new(source.ToString(), () => File.ReadAllBytes(source.Path), source.FaceIndex);

    public string Name { get; }

    public FontMetrics Metrics { get; private set; } = FontMetrics.Typical;

    public bool TryLoad(BackendLog log)
    {
        if (_data is not null) return true;
        if (_failed) return false;
        try
        {
            var face = FontFile.SelectFace(_read(), _faceIndex, Name);
            Metrics = FontFile.ReadMetrics(face, Name);
            _data = face;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Fail(log, ex.Message);
            return false;
        }
    }

    /// <summary>Rasterises the codepoints with an em of <paramref name="emPixels"/>; null when the font cannot be parsed. Free with UnloadFontData.</summary>
    public GlyphInfo* Rasterise(int emPixels, Span<int> codepoints, BackendLog log)
    {
        if (!TryLoad(log)) return null;
        int size = Metrics.RasterSize(emPixels);
        GlyphInfo* glyphs;
        fixed (byte* data = _data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, _data!.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) Fail(log, "the rasteriser cannot read it");
        return glyphs;
    }

    private void Fail(BackendLog log, string reason)
    {
        _failed = true;
        _data = null;
        log.WarnOnce("font:" + Name, $"fonts: {Name} is not usable ({reason}); falling back to the next font");
    }
}
