using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>
/// One font's bytes, read on first use or ahead of it on a worker thread (<see cref="BeginLoad"/>); a face that cannot
/// be read or parsed is skipped after one warning.
/// </summary>
internal sealed unsafe class FontFace
{
    private readonly Func<byte[]> _read;
    private readonly int _faceIndex;
    private readonly bool _ownsBytes;
    private Task<(byte[] Face, FontMetrics Metrics)>? _loading;
    private byte[]? _data;
    private bool _failed;

    /// <param name="ownsBytes"><paramref name="read"/> returns fresh bytes that the face may overwrite (a file read, not an asset's data).</param>
    public FontFace(string name, Func<byte[]> read, int faceIndex = 0, bool ownsBytes = false)
    {
        Name = name; _read = read; _faceIndex = faceIndex; _ownsBytes = ownsBytes;
    }

    public static FontFace FromFile(FontSource source) =>
        new(source.ToString(), () => File.ReadAllBytes(source.Path), source.FaceIndex, ownsBytes: true);

    public string Name { get; }

    public FontMetrics Metrics { get; private set; } = FontMetrics.Typical;

    /// <summary>Starts reading and checking the font on a worker thread, so the first text drawn does not wait for the file.</summary>
    /// <remarks>Call it on the thread that uses the face; <see cref="TryLoad"/> takes the result, or the failure, there.</remarks>
    public void BeginLoad()
    {
        if (_data is null && !_failed) _loading ??= Task.Run(Read);
    }

    public bool TryLoad(BackendLog log)
    {
        if (_data is not null) return true;
        if (_failed) return false;
        var loading = _loading;
        _loading = null;
        try
        {
            var (face, metrics) = loading is null ? Read() : loading.GetAwaiter().GetResult();
            Metrics = metrics;
            _data = face;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Fail(log, ex.Message);
            return false;
        }
    }

    private (byte[] Face, FontMetrics Metrics) Read()
    {
        var face = FontFile.SelectFace(_read(), _faceIndex, Name, inPlace: _ownsBytes);
        return (face, FontFile.ReadMetrics(face, Name));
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
