using GameShell.Engine.Assets;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>
/// GPU copies of texture assets, uploaded once per texture revision, and the render targets cameras draw into.
/// Owns every GPU texture it hands out; entries of destroyed or long-unused textures are unloaded.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int SweepEvery = 120;
    private const int UnusedFrames = 600;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Revision;
        public long LastUsed;
        public bool Failed;
    }

    private sealed class Target
    {
        public RenderTexture2D Gpu;
        public long LastUsed;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = [];
    private readonly BackendLog _log;
    private long _frame;

    public TextureCache(BackendLog log) => _log = log;

    public int Count => _entries.Count;
    public int TargetCount => _targets.Count;

    /// <summary>Pixel uploads so far (first loads and re-uploads after a revision change).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU texture showing <paramref name="texture"/>; false when there is nothing to show (destroyed, or undecodable).</summary>
    public bool TryGet(Texture texture, out Texture2D gpu, out bool flipped)
    {
        flipped = false;
        gpu = default;
        if (!texture.IsAlive) { Remove(texture); return false; }
        if (_targets.TryGetValue(texture, out var target))
        {
            // Render targets hold their rows bottom-up.
            target.LastUsed = _frame;
            gpu = target.Gpu.Texture;
            flipped = true;
            return true;
        }
        if (!_entries.TryGetValue(texture, out var entry)) _entries[texture] = entry = new Entry { Revision = -1 };
        entry.LastUsed = _frame;
        if (entry.Revision != texture.Revision) Upload(texture, entry);
        gpu = entry.Gpu;
        return !entry.Failed;
    }

    /// <summary>The render target for a camera that draws into <paramref name="texture"/>, sized like the texture.</summary>
    public RenderTexture2D GetTarget(Texture texture)
    {
        if (_targets.TryGetValue(texture, out var target) && target.Gpu.Texture.Width == texture.Width && target.Gpu.Texture.Height == texture.Height)
        {
            target.LastUsed = _frame;
            return target.Gpu;
        }
        if (target is not null) RL.UnloadRenderTexture(target.Gpu);
        _targets[texture] = target = new Target { Gpu = RL.LoadRenderTexture(texture.Width, texture.Height), LastUsed = _frame };
        RL.SetTextureFilter(target.Gpu.Texture, TextureFilter.Bilinear);
        return target.Gpu;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery == 0) Sweep();
    }

    /// <summary>Unloads what belongs to destroyed textures or was not drawn for a while.</summary>
    public void Sweep()
    {
        _stale.Clear();
        foreach (var (texture, entry) in _entries)
            if (!texture.IsAlive || _frame - entry.LastUsed > UnusedFrames) _stale.Add(texture);
        foreach (var (texture, target) in _targets)
            if (!texture.IsAlive || _frame - target.LastUsed > UnusedFrames) _stale.Add(texture);
        foreach (var texture in _stale) Remove(texture);
    }

    private void Upload(Texture texture, Entry entry)
    {
        entry.Revision = texture.Revision;
        byte[] pixels;
        int width, height;
        try
        {
            pixels = texture.Pixels;
            width = texture.Width;
            height = texture.Height;
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException)
        {
            _log.WarnOnce("texture:" + texture.Name, $"textures: {texture.Name} cannot be shown ({ex.Message})");
            entry.Failed = true;
            return;
        }
        entry.Failed = false;
        Uploads++;
        fixed (byte* data = pixels)
        {
            if (entry.Gpu.Id != 0 && entry.Gpu.Width == width && entry.Gpu.Height == height)
            {
                RL.UpdateTexture(entry.Gpu, data);
                return;
            }
            if (entry.Gpu.Id != 0) RL.UnloadTexture(entry.Gpu);
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            entry.Gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(entry.Gpu, TextureFilter.Bilinear);
    }

    private void Remove(Texture texture)
    {
        if (_entries.Remove(texture, out var entry) && entry.Gpu.Id != 0) RL.UnloadTexture(entry.Gpu);
        if (_targets.Remove(texture, out var target)) RL.UnloadRenderTexture(target.Gpu);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) if (entry.Gpu.Id != 0) RL.UnloadTexture(entry.Gpu);
        foreach (var target in _targets.Values) RL.UnloadRenderTexture(target.Gpu);
        _entries.Clear();
        _targets.Clear();
    }
}
