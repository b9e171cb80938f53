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

    public void Dispose() => Audio.Dispose();
}
