/*
 * Plays back one frame's commands between BeginDrawing and EndDrawing. Draw looks up each command
 * by index in the list for its kind: quads and text close any open camera pass first, a camera
 * command opens and clears a new one, and meshes and particles join or reopen the pass they name.
 * 2D drawing goes through SetClip, which remembers the current clip in _clip. Dispose must run
 * while the window is still open, since the caches release GPU objects.
 */
using System.Numerics;
using GameShell.Engine.Rendering;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>
/// Draws a frame picture with raylib, command by command in order. UI quads and text go to the window in window
/// pixels; a camera command starts a 3D pass that lasts until the next 2D command. Owns the GPU caches.
/// </summary>
internal sealed unsafe partial class PictureDrawer : IDisposable
{
    private readonly BackendLog _log;
    private readonly TextDrawer _text;
    /// <summary>
    /// Last clip asked for, so a run of commands with the same clip does not switch the scissor,
    /// which would flush the batch each time.
    /// </summary>
    private PixelRect _clip = PixelRect.Unbounded;

    public PictureDrawer(BackendLog log, IReadOnlyList<FontFace> fonts)
    {
        _log = log;
        Textures = new TextureCache(log);
        Glyphs = new GlyphCache(fonts, log);
        Measurer = new RaylibTextMeasurer(Glyphs);
        Shaders = new ShaderLibrary(Textures, log);
        Meshes = new MeshCache();
        _text = new TextDrawer(Glyphs, Measurer);
    }

    public TextureCache Textures { get; }
    public GlyphCache Glyphs { get; }
    public RaylibTextMeasurer Measurer { get; }
    public ShaderLibrary Shaders { get; }
    public MeshCache Meshes { get; }

    public void Draw(FramePicture picture, Color background, string? screenshotPath)
    {
        RL.BeginDrawing();
        RL.ClearBackground(background);
        foreach (var command in picture.Commands)
        {
            switch (command.Kind)
            {
                case DrawCommandKind.Quad:
                    EndCamera();
                    DrawQuad(picture.Quads[command.Index]);
                    break;
                case DrawCommandKind.Text:
                    EndCamera();
                    ref readonly var text = ref picture.Texts[command.Index];
                    if (SetClip(text.Clip)) _text.Draw(text);
                    break;
                case DrawCommandKind.Camera:
                    EndCamera();
                    BeginCamera(picture, command.Index, clear: true);
                    break;
                case DrawCommandKind.Mesh:
                    DrawMesh(picture, picture.Meshes[command.Index]);
                    break;
                case DrawCommandKind.Particles:
                    DrawParticles(picture, picture.Particles[command.Index]);
                    break;
            }
        }
        // A picture can end inside a camera pass; closing it returns output to the window before
        // the screenshot.
        EndCamera();
        SetClip(PixelRect.Unbounded);
        // EndDrawing swaps the buffers, so the screen is read before it.
        if (screenshotPath is not null) Screenshot(screenshotPath);
        RL.EndDrawing();
        Textures.EndFrame();
    }

    private void DrawQuad(in QuadCommand quad)
    {
        var color = RaylibColors.From(quad.Color);
        if (color.A == 0) return;
        if (quad.Texture is null)
        {
            // Without a texture there is no source area to map, so that result is dropped.
            quad.GetFilledRects(default, out var area, out _);
            if (!area.IsEmpty && SetClip(quad.Clip)) RL.DrawRectangleRec(ToRectangle(area), color);
            return;
        }
        // A texture that cannot be had skips the quad instead of drawing it in plain colour.
        if (!Textures.TryGet(quad.Texture, out var gpu, out bool flipped)) return;
        quad.GetFilledRects(quad.ResolveSource(gpu.Width, gpu.Height), out var destination, out var source);
        if (destination.IsEmpty || !SetClip(quad.Clip)) return;
        var from = ToRectangle(source);
        if (flipped) from = new Rectangle(from.X, gpu.Height - from.Y, from.Width, -from.Height);
        bool shaded = Shaders.TryGetUiShader(quad.Material, out var shader);
        if (shaded) RL.BeginShaderMode(shader);
        RL.DrawTexturePro(gpu, from, ToRectangle(destination), Vector2.Zero, 0, color);
        if (shaded) RL.EndShaderMode();
    }

    /// <summary>Makes <paramref name="clip"/> the scissor; false when it is empty and nothing would show.</summary>
    private bool SetClip(PixelRect clip)
    {
        if (clip == _clip) return !clip.IsEmpty;
        _clip = clip;
        if (clip.IsUnbounded)
        {
            RL.EndScissorMode();
            return true;
        }
        // The previous scissor stays in force here, so callers must skip drawing on false.
        if (clip.IsEmpty) return false;
        // Rounds outward so partly covered pixels are kept: X 10.4 to Right 20.2 gives left 10 and
        // width 11.
        int left = (int)MathF.Floor(clip.X), top = (int)MathF.Floor(clip.Y);
        RL.BeginScissorMode(left, top, (int)MathF.Ceiling(clip.Right) - left, (int)MathF.Ceiling(clip.Bottom) - top);
        return true;
    }

    private void Screenshot(string path)
    {
        // Shapes still in the batch are not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        bool written = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (!written) _log.Warn($"screenshot: cannot write {path}");
    }

    private static Rectangle ToRectangle(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        FreeJoints();
        // Shaders was built on Textures, so it is released first.
        Shaders.Dispose();
        Meshes.Dispose();
        Glyphs.Dispose();
        Textures.Dispose();
    }
}
