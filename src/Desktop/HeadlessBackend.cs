using GameShell.Engine.Audio;
using GameShell.Engine.Input;
using GameShell.Engine.Rendering;

namespace GameShell.Desktop;

/// <summary>No window: the frame picture is built but not drawn, input stays idle, sound goes nowhere.</summary>
internal sealed class HeadlessBackend(WindowSettings window) : IDesktopBackend
{
    public IRenderer Renderer { get; } = new HeadlessRenderer(window.Width, window.Height);
    public IInputSource Input { get; } = new HeadlessInput();
    public IAudioDevice Audio { get; } = new HeadlessAudioDevice();

    /// <summary>Kept for whoever reads it back; headless frames are never paced.</summary>
    public int TargetFrameRate { get; set; } = window.TargetFps;

    public float Dpi => 96;

    public void Dispose() => Audio.Dispose();
}
