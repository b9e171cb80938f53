using GameShell.Engine.Assets;

namespace GameShell.Engine.Raylib;

/// <summary>Font chains for the default font and for each game font, all sharing one atlas that this cache owns.</summary>
internal sealed class GlyphCache : IDisposable
{
    private readonly GlyphAtlas _atlas = new();
    private readonly BackendLog _log;
    private readonly IReadOnlyList<FontFace> _fallbacks;
    private readonly Dictionary<Font, FontChain> _chains = new(ReferenceEqualityComparer.Instance);

    public GlyphCache(IReadOnlyList<FontFace> fallbacks, BackendLog log)
    {
        _fallbacks = fallbacks; _log = log;
        Default = new FontChain(fallbacks, _atlas, log);
        if (fallbacks.Count == 0) log.WarnOnce("no-fonts", "fonts: no font found; text shows as boxes");
    }

    public FontChain Default { get; }

    public int AtlasPages => _atlas.PageCount;

    /// <summary>The chain for a game font, or the default chain for none (or a destroyed font).</summary>
    public FontChain For(Font? font)
    {
        if (font is null) return Default;
        if (!font.IsAlive)
        {
            _chains.Remove(font);
            return Default;
        }
        if (!_chains.TryGetValue(font, out var chain)) _chains[font] = chain = CreateChain(font);
        return chain;
    }

    // Apart from For, so the lambda's closure is not allocated on every lookup.
    private FontChain CreateChain(Font font)
    {
        var faces = new List<FontFace>(_fallbacks.Count + 1) { new(font.Name, () => font.Data) };
        faces.AddRange(_fallbacks);
        return new FontChain(faces, _atlas, _log);
    }

    public void Dispose() => _atlas.Dispose();
}
