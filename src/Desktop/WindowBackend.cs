using GameShell.Engine.Audio;
using GameShell.Engine.Input;
using GameShell.Engine.Platform;
using GameShell.Engine.Raylib;
using GameShell.Engine.Rendering;

namespace GameShell.Desktop;

/// <summary>The desktop window: draws each frame, reads the pointer and keyboard, plays sound.</summary>
internal sealed class WindowBackend : IDesktopBackend
{
    private readonly RaylibWindow _window;

    public WindowBackend(ShellSettings settings)
    {
        var window = settings.Window;
        _window = RaylibWindow.Open(new RaylibWindowOptions
        {
            Width = window.Width,
            Height = window.Height,
            Title = window.Title,
            VSync = window.VSync,
            TargetFps = window.TargetFps,
            FontPaths = settings.FontPaths.Select(p => FontSource.Parse(ProgramFolder.Resolve(p))).ToList(),
            RimLightShaderName = settings.RimLightShader,
            Warning = static w => Log.Warning(w),
        });
        // Shows behind the scene while it loads, so the first frames are not black.
        _window.BackgroundColor = new(0.075f, 0.085f, 0.12f, 1);
    }

    public IRenderer Renderer => _window;
    public IInputSource Input => _window;
    public IAudioDevice Audio => _window.Audio;

    public void Dispose() => _window.Dispose();
}
