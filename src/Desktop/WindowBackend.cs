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

    /// <exception cref="InvalidOperationException">No display to open a window on.</exception>
    public WindowBackend(ShellSettings settings)
    {
        // Opening a window without a display crashes inside the native library instead of failing.
        if (OperatingSystem.IsLinux() && !HasDisplay())
            throw new InvalidOperationException("no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless, or under xvfb-run");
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

    public int TargetFrameRate { get => _window.TargetFps; set => _window.TargetFps = value; }

    public float Dpi => RaylibWindow.Dpi;

    public void Dispose() => _window.Dispose();

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
