/*
 * Draws a benchmark scene with direct raylib calls, as the cost that the engine's renderer is
 * compared with. The constructor does the expensive work once: it uploads textures, converts texts
 * to UTF-8 and rasterises a font with just the characters used. Frame then only looks things up
 * and draws. Since textures and font live on the GPU, the window must be open before construction
 * and stay open until Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using GameShell.Engine.Raylib;
using Raylib_cs;

namespace GameShell.Raylib.Bench;

/// <summary>The baseline: the same quads and text drawn straight with raylib calls, from a font and textures loaded up front.</summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly BenchScene _scene;
    private readonly Texture2D[] _textures;
    /// <summary>
    /// Maps by object identity to a position in _textures. A quad whose texture is not among the
    /// scene's textures makes the lookup in Frame throw.
    /// </summary>
    private readonly Dictionary<GameShell.Engine.Assets.Texture, int> _textureIndex = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Unmanaged strings in the same order as the scene's texts, so one index serves both. The
    /// garbage collector does not free them; Dispose does.
    /// </summary>
    private readonly nint[] _utf8;
    private readonly Font _font;

    public BareLoop(BenchScene scene, FontSource fontSource)
    {
        _scene = scene;
        _textures = scene.Textures.Select(Upload).ToArray();
        for (int i = 0; i < scene.Textures.Length; i++) _textureIndex[scene.Textures[i]] = i;
        // Texts go to raylib as ready UTF-8, so the baseline pays no string conversion.
        _utf8 = scene.Texts.Select(t => Marshal.StringToCoTaskMemUTF8(t.Text)).ToArray();
        // Runes rather than chars, so a character stored as a surrogate pair counts as one code
        // point. Only these glyphs are rasterised, hence they must cover all the texts.
        int[] codepoints = scene.Texts.SelectMany(t => t.Text.EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
        var face = FontFile.SelectFace(File.ReadAllBytes(fontSource.Path), fontSource.FaceIndex, fontSource.Path);
        var metrics = FontFile.ReadMetrics(face, fontSource.Path);
        // The pins need to last only for this call, since raylib rasterises the glyphs before
        // returning and does not keep the file data.
        fixed (byte* data = face)
        fixed (int* cps = codepoints)
        fixed (byte* type = ".ttf\0"u8)
            _font = RL.LoadFontFromMemory((sbyte*)type, data, face.Length, metrics.RasterSize((int)BenchScene.TextSize), cps, codepoints.Length);
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public void Frame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        foreach (ref readonly var quad in _scene.Quads.AsSpan())
        {
            var d = quad.Destination;
            var destination = new Rectangle(d.X, d.Y, d.Width, d.Height);
            var c = quad.Color;
            // Channels are expected in 0 to 1 and are truncated, so 0.5 becomes 127. Alpha is
            // fixed at 255, whatever the quad's own colour says.
            var color = new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)255);
            if (quad.Texture is null)
            {
                RL.DrawRectangleRec(destination, color);
                continue;
            }
            var texture = _textures[_textureIndex[quad.Texture]];
            RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), destination, Vector2.Zero, 0, color);
        }
        for (int i = 0; i < _utf8.Length; i++)
            RL.DrawTextEx(_font, (sbyte*)_utf8[i], _scene.Texts[i].Position, _font.BaseSize, 0, Color.White);
        RL.EndDrawing();
    }

    private static Texture2D Upload(GameShell.Engine.Assets.Texture texture)
    {
        // The format below means four bytes per pixel, so Pixels must hold width × height × 4
        // bytes. The pin can end on return because the upload copies them to the GPU.
        fixed (byte* data = texture.Pixels)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures) RL.UnloadTexture(texture);
        foreach (var text in _utf8) Marshal.FreeCoTaskMem(text);
        RL.UnloadFont(_font);
    }
}
