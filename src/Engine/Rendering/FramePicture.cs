using System.Numerics;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>
/// The ordered draw commands of one frame. The engine clears and refills it every frame, a backend draws it.
/// Storage is kept between frames, so a warmed-up picture allocates nothing.
/// Commands added while a clip is pushed carry that clip (the intersection of all pushed clips).
/// </summary>
public sealed class FramePicture
{
    private readonly CommandBuffer<DrawCommand> _order = new();
    private readonly CommandBuffer<QuadCommand> _quads = new();
    private readonly CommandBuffer<TextCommand> _texts = new();
    private readonly CommandBuffer<MeshCommand> _meshes = new();
    private readonly CommandBuffer<ParticleCommand> _particles = new();
    private readonly CommandBuffer<CameraCommand> _cameras = new();
    private readonly CommandBuffer<PixelRect> _clips = new();

    /// <summary>Every command in draw order; later commands draw over earlier ones.</summary>
    public ReadOnlySpan<DrawCommand> Commands => _order.Span;

    public ReadOnlySpan<QuadCommand> Quads => _quads.Span;
    public ReadOnlySpan<TextCommand> Texts => _texts.Span;
    public ReadOnlySpan<MeshCommand> Meshes => _meshes.Span;
    public ReadOnlySpan<ParticleCommand> Particles => _particles.Span;
    public ReadOnlySpan<CameraCommand> Cameras => _cameras.Span;

    /// <summary>The clip that commands added now receive; <see cref="PixelRect.Unbounded"/> when nothing is pushed.</summary>
    public PixelRect CurrentClip => _clips.Count == 0 ? PixelRect.Unbounded : _clips[_clips.Count - 1];

    public int ClipDepth => _clips.Count;

    public void Clear()
    {
        _order.Clear(); _quads.Clear(); _texts.Clear(); _meshes.Clear(); _particles.Clear(); _cameras.Clear(); _clips.Clear();
    }

    /// <summary>Clips what follows to <paramref name="clip"/> within the current clip, until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(PixelRect clip) => _clips.Add(CurrentClip.Intersect(clip));

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("frame picture: PopClip without a matching PushClip");
        _clips.RemoveLast();
    }

    public int AddQuad(in QuadCommand quad)
    {
        int index = _quads.Add(quad);
        _quads[index].Clip = CurrentClip;
        _order.Add(new DrawCommand(DrawCommandKind.Quad, index));
        return index;
    }

    public int AddSolid(PixelRect destination, Vector4 color) =>
        AddQuad(new QuadCommand { Destination = destination, Color = color });

    public int AddImage(PixelRect destination, Texture texture, PixelRect source, Vector4 color, QuadFill fill = QuadFill.None, float fillAmount = 1) =>
        AddQuad(new QuadCommand { Destination = destination, Texture = texture, Source = source, Color = color, Fill = fill, FillAmount = fillAmount });

    public int AddText(in TextCommand text)
    {
        int index = _texts.Add(text);
        ref var added = ref _texts[index];
        added.Text ??= string.Empty;
        added.Clip = CurrentClip;
        _order.Add(new DrawCommand(DrawCommandKind.Text, index));
        return index;
    }

    public int AddText(string text, PixelRect layout, float size, Vector4 color,
        HorizontalAlign horizontal = HorizontalAlign.Left, VerticalAlign vertical = VerticalAlign.Top, bool wrap = false, Font? font = null) =>
        AddText(new TextCommand
        {
            Text = text, Font = font, Size = size, Color = color, Layout = layout,
            HorizontalAlign = horizontal, VerticalAlign = vertical, Wrap = wrap,
        });

    /// <summary>Adds a camera pass and returns its index for <see cref="MeshCommand.Camera"/>.</summary>
    public int AddCamera(in CameraCommand camera)
    {
        int index = _cameras.Add(camera);
        _order.Add(new DrawCommand(DrawCommandKind.Camera, index));
        return index;
    }

    public int AddMesh(in MeshCommand mesh)
    {
        CheckCamera(mesh.Camera);
        if (mesh.Mesh is null && mesh.BuiltIn == BuiltInMesh.None) throw new ArgumentException("frame picture: a mesh command needs mesh data or a built-in mesh", nameof(mesh));
        int index = _meshes.Add(mesh);
        _order.Add(new DrawCommand(DrawCommandKind.Mesh, index));
        return index;
    }

    public int AddParticles(in ParticleCommand particles)
    {
        CheckCamera(particles.Camera);
        int count = particles.Count;
        if (count < 0 || count > (particles.Positions?.Length ?? 0) || count > (particles.Sizes?.Length ?? 0) || count > (particles.Colors?.Length ?? 0))
            throw new ArgumentException($"frame picture: {count} particles exceed their position, size or colour arrays", nameof(particles));
        int index = _particles.Add(particles);
        _order.Add(new DrawCommand(DrawCommandKind.Particles, index));
        return index;
    }

    private void CheckCamera(int camera)
    {
        if ((uint)camera >= (uint)_cameras.Count)
            throw new ArgumentOutOfRangeException(nameof(camera), $"frame picture: camera {camera} was not added ({_cameras.Count} cameras)");
    }
}
