/*
 * Packs glyph bitmaps into square textures of 1024 pixels a side and reports where each one
 * landed. TryAdd asks the newest page's packer for a spot, adds a page when there is none, then
 * has Upload convert the pixels and write them there. The textures belong to the list of pages, so
 * what callers receive is valid only until Dispose.
 */
using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>Pages of glyph bitmaps (white with coverage as alpha) that grow by a page when full. Owns the page textures.</summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int PageSize = 1024;
    private readonly List<(Texture2D Texture, ShelfPacker Packer)> _pages = [];
    /// <summary>
    /// Reused between uploads and grown on demand: 8192 bytes hold 64 × 64 pixels, while a 100 × 80
    /// glyph needs 16000.
    /// </summary>
    private byte[] _scratch = new byte[64 * 64 * 2];

    public int PageCount => _pages.Count;

    /// <summary>Copies a grayscale glyph image into a page; false for an image larger than a page.</summary>
    public bool TryAdd(in Image glyph, out Texture2D page, out Rectangle source)
    {
        page = default; source = default;
        int w = glyph.Width, h = glyph.Height;
        // Space left on earlier pages is not searched again.
        if (_pages.Count == 0 || !_pages[^1].Packer.TryPlace(w, h, out int x, out int y))
        {
            AddPage();
            if (!_pages[^1].Packer.TryPlace(w, h, out x, out y)) return false;
        }
        page = _pages[^1].Texture;
        source = new Rectangle(x, y, w, h);
        Upload(glyph, page, source);
        return true;
    }

    private void Upload(in Image glyph, Texture2D page, Rectangle source)
    {
        int pixels = glyph.Width * glyph.Height;
        if (_scratch.Length < pixels * 2) _scratch = new byte[pixels * 2];
        var coverage = new ReadOnlySpan<byte>(glyph.Data, pixels);
        // Each coverage byte becomes a gray-alpha pair, so 128 turns into 255, 128: white at about
        // half opacity.
        for (int i = 0; i < pixels; i++)
        {
            _scratch[2 * i] = 255;
            _scratch[2 * i + 1] = coverage[i];
        }
        fixed (byte* data = _scratch) RL.UpdateTextureRec(page, source, data);
    }

    private void AddPage()
    {
        var blank = new byte[PageSize * PageSize * 2];
        Texture2D texture;
        fixed (byte* data = blank)
        {
            var image = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = RL.LoadTextureFromImage(image);
        }
        // Bilinear sampling reads neighbouring texels, hence the packer's padding of 1.
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        _pages.Add((texture, new ShelfPacker(PageSize, PageSize, padding: 1)));
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _pages) RL.UnloadTexture(texture);
        _pages.Clear();
    }
}
