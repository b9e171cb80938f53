using GameShell.Engine.Audio;
using GameShell.Engine.Input;
using GameShell.Engine.Rendering;

namespace GameShell.Desktop;

/// <summary>Where frames are drawn, input comes from and sound goes: a window, or nothing in headless mode.</summary>
internal interface IDesktopBackend : IDisposable
{
    IRenderer Renderer { get; }
    IInputSource Input { get; }
    IAudioDevice Audio { get; }

    /// <summary>Frames per second the backend paces the loop to; 0 or less: no pacing.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Dots per inch of the display.</summary>
    float Dpi { get; }
}
