namespace GameShell.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class RaylibWindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "GameShell";
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;

    /// <summary>Frame rate cap; 0 draws as fast as possible.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Open the window without showing it.</summary>
    public bool Hidden { get; init; }

    /// <summary>Fonts tried in order for every character; empty means the system's Latin and Chinese sans fonts found by fontconfig.</summary>
    public IReadOnlyList<FontSource> FontPaths { get; init; } = [];

    /// <summary>Open the sound device; without one (or when false) audio falls back to the headless device.</summary>
    public bool EnableAudio { get; init; } = true;

    /// <summary>Name under which materials find the rim-light shader.</summary>
    public string RimLightShaderName { get; init; } = RimLightShader.DefaultName;

    /// <summary>Receives the backend's warnings; standard error when not set.</summary>
    public Action<string>? Warning { get; init; }
}
