/*
 * Keeps one glyph per character for a font chain at a fixed pixel size and rasterises those not
 * seen before. Get and Prepare queue unknown characters in _pending; LoadPending offers the queue
 * to the faces in turn, and LoadFrom stores what a face has and leaves the rest queued for the
 * next. Calls share the two scratch lists, so they must not overlap.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>
/// The glyphs of one font chain at one size bucket, rasterised on first sight of each character.
/// Each character comes from the first face of the chain that has it; characters no face has become boxes.
/// </summary>
internal sealed unsafe class SizedFont
{
    private readonly FontChain _chain;
    private readonly GlyphAtlas _atlas;
    private readonly BackendLog _log;
    private readonly Glyph[] _ascii = new Glyph[128];
    /// <summary>
    /// Tells an unseen character apart from a stored one, since an untouched _ascii slot is just a
    /// default glyph.
    /// </summary>
    private readonly bool[] _asciiKnown = new bool[128];
    private readonly Dictionary<int, Glyph> _others = [];
    private readonly List<int> _pending = [];
    private readonly List<int> _notFound = [];

    public SizedFont(FontChain chain, int bucket, GlyphAtlas atlas, BackendLog log)
    {
        _chain = chain; Bucket = bucket; _atlas = atlas; _log = log;
    }

    /// <summary>Em size in pixels the glyphs are rasterised at.</summary>
    public int Bucket { get; }

    public Glyph Get(int codepoint)
    {
        if (TryFind(codepoint, out var glyph)) return glyph;
        _pending.Clear();
        Enqueue(codepoint);
        LoadPending();
        // LoadPending stores a glyph for a queued character even when no face has it, so this
        // finds one.
        TryFind(codepoint, out glyph);
        return glyph;
    }

    /// <summary>Rasterises every new character of <paramref name="text"/> in one pass per face.</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        _pending.Clear();
        foreach (var rune in text.EnumerateRunes())
            if (!TryFind(rune.Value, out _) && !_pending.Contains(rune.Value)) Enqueue(rune.Value);
        if (_pending.Count > 0) LoadPending();
    }

    private bool TryFind(int codepoint, out Glyph glyph)
    {
        if ((uint)codepoint < 128)
        {
            glyph = _ascii[codepoint];
            return _asciiKnown[codepoint];
        }
        return _others.TryGetValue(codepoint, out glyph);
    }

    private void Store(int codepoint, Glyph glyph)
    {
        if ((uint)codepoint < 128) { _ascii[codepoint] = glyph; _asciiKnown[codepoint] = true; }
        else _others[codepoint] = glyph;
    }

    /// <summary>Queues a character for rasterising; control characters take no space and need no font.</summary>
    private void Enqueue(int codepoint)
    {
        if (codepoint < 0x20 || codepoint == 0x7F) Store(codepoint, new Glyph(GlyphKind.Blank, default, default, 0, 0, 0));
        else _pending.Add(codepoint);
    }

    private void LoadPending()
    {
        foreach (var face in _chain.Faces)
        {
            if (_pending.Count == 0) break;
            LoadFrom(face);
        }
        foreach (int cp in _pending)
        {
            Store(cp, new Glyph(GlyphKind.Missing, default, default, 0, 0, Bucket * 0.6f));
            _log.WarnOnce("missing-glyph", $"fonts: no font has U+{cp:X4} ('{new Rune(cp)}'); such characters show as boxes");
        }
        _pending.Clear();
    }

    private void LoadFrom(FontFace face)
    {
        var codepoints = CollectionsMarshal.AsSpan(_pending);
        GlyphInfo* infos = face.Rasterise(Bucket, codepoints, _log);
        if (infos == null) return;
        _notFound.Clear();
        for (int i = 0; i < codepoints.Length; i++)
        {
            ref readonly var info = ref infos[i];
            // No advance and no image width together mean the face lacks the character. A
            // combining mark with advance 0 but an image 5 pixels wide counts as found.
            if (info.AdvanceX == 0 && info.Image.Width == 0) _notFound.Add(codepoints[i]);
            else Store(codepoints[i], Make(info, face));
        }
        RL.UnloadFontData(infos, codepoints.Length);
        // _pending changes only here, after the loop, because codepoints is a span over its
        // storage.
        _pending.Clear();
        _pending.AddRange(_notFound);
    }

    private Glyph Make(in GlyphInfo info, FontFace face)
    {
        var metrics = face.Metrics;
        // Turns the offset from the top of the raster box into one from the baseline, negative
        // above it. With BaselineShare 0.8, raster size 40 and OffsetY 10, top is 10 - 32 = -22.
        float top = info.OffsetY - metrics.BaselineShare * metrics.RasterSize(Bucket);
        bool blank = info.Value == ' ' || info.Image.Data == null || info.Image.Width == 0 || info.Image.Height == 0;
        if (!blank && _atlas.TryAdd(info.Image, out var page, out var source))
            return new Glyph(GlyphKind.Drawn, page, source, info.OffsetX, top, info.AdvanceX);
        // Also reached when the atlas does not take the image; the advance is kept so that later
        // characters hold their place.
        return new Glyph(GlyphKind.Blank, default, default, 0, 0, info.AdvanceX);
    }
}
