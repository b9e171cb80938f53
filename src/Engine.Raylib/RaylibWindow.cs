using System.Numerics;
using GameShell.Engine.Audio;
using GameShell.Engine.Input;
using GameShell.Engine.Rendering;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>
/// The desktop window: draws frame pictures, reads input, plays sound. Raylib allows one window per process,
/// and every call must come from the thread that opened it.
/// <code>
/// using var window = RaylibWindow.Open(new RaylibWindowOptions { Title = "GameShell" });
/// while (!window.ShouldClose) { var input = window.PollInput(); /* step the world */ window.Draw(picture); }
/// </code>
/// </summary>
public sealed class RaylibWindow : IRenderer, IInputSource, IDisposable
{
    private static RaylibWindow? s_open;

    private readonly BackendLog _log;
    private readonly PictureDrawer _drawer;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private string _title;
    private string? _screenshot;
    private bool _disposed;

    /// <summary>Why <see cref="Open"/> fails when neither the font paths nor fontconfig give a font.</summary>
    public const string NoFontMessage = "fonts: no font to draw text with (the font paths name no existing file and fontconfig found none); install a font (fonts-dejavu-core) or set the font paths";

    private RaylibWindow(RaylibWindowOptions options, BackendLog log, List<FontFace> fonts)
    {
        _log = log;
        _title = options.Title;
        // The default chain is what the first frames' text needs; reading it overlaps the scene's loading.
        foreach (var font in fonts) font.BeginLoad();
        _drawer = new PictureDrawer(log, fonts);
        _drawer.Shaders.Register(options.RimLightShaderName, RimLightShader.Create());
        // Content made for the default name still draws when the setting renames the shader.
        if (options.RimLightShaderName != RimLightShader.DefaultName) _drawer.Shaders.Register(RimLightShader.DefaultName, RimLightShader.Create());
        Audio = options.EnableAudio ? RaylibAudioDevice.Open(log) : new HeadlessAudioDevice();
    }

    /// <summary>Opens the window; throws when one is already open, no display is available or there is no font.</summary>
    public static RaylibWindow Open(RaylibWindowOptions? options = null)
    {
        options ??= new RaylibWindowOptions();
        if (s_open is not null) throw new InvalidOperationException("raylib window: a window is already open in this process");
        if (NativeDisplay.Prepare() is { } problem) throw new InvalidOperationException("raylib window: cannot open a window (" + problem + ")");
        var log = new BackendLog(options.Warning);
        // Asking fontconfig takes a process or two; it runs while the window opens.
        var fonts = Task.Run(() => ResolveFonts(options.FontPaths, log));
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibTraceLog.Install();
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("raylib window: cannot open a window (is a display available? DISPLAY is " + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        RL.SetTargetFPS(options.TargetFps);
        var faces = fonts.GetAwaiter().GetResult();
        if (faces.Count == 0)
        {
            RL.CloseWindow();
            throw new InvalidOperationException(NoFontMessage);
        }
        if (!X11ButtonTap.Install()) log.WarnOnce("button-tap", "input: " + X11ButtonTap.OffReason + "; a click whose press and release come within one frame may be lost");
        return s_open = new RaylibWindow(options, log, faces) { _targetFps = options.TargetFps };
    }

    private int _targetFps;

    /// <summary>Frames per second the window paces itself to; 0 or less does not wait (vsync may still).</summary>
    public int TargetFps
    {
        get => _targetFps;
        set
        {
            if (value == _targetFps) return;
            _targetFps = value;
            RL.SetTargetFPS(Math.Max(0, value));
        }
    }

    /// <summary>Dots per inch of the window's display (96 at 100% scale).</summary>
    public static float Dpi => RL.GetWindowScaleDPI().X * 96;

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    /// <summary>The window's size changed since the last frame; the UI canvas should lay out again.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A property of the window, though raylib keeps it per process.")]
    public bool WasResized => RL.IsWindowResized();

    public bool ShouldClose => RL.WindowShouldClose();

    public TextMeasurer TextMeasurer => _drawer.Measurer;

    /// <summary>The sound device, or the headless one when there is no playback device. Owned by the window.</summary>
    public IAudioDevice Audio { get; }

    /// <summary>The snapshot <see cref="PollInput"/> fills.</summary>
    public InputState Input { get; } = new();

    /// <summary>Colour behind everything a picture draws.</summary>
    public Vector4 BackgroundColor { get; set; } = new(0, 0, 0, 1);

    public string Title
    {
        get => _title;
        set
        {
            CheckThread();
            _title = value;
            RL.SetWindowTitle(value);
        }
    }

    internal PictureDrawer Drawer => _drawer;

    /// <summary>Makes a shader available to materials that name it.</summary>
    public void RegisterShader(string name, ShaderDefinition definition) => _drawer.Shaders.Register(name, definition);

    public InputState PollInput()
    {
        Poll(Input);
        return Input;
    }

    public void Poll(InputState state)
    {
        CheckThread();
        RaylibInput.Poll(state);
    }

    public void Draw(FramePicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        CheckThread();
        string? screenshot = _screenshot;
        _screenshot = null;
        _drawer.Draw(picture, RaylibColors.From(BackgroundColor), screenshot);
    }

    public void RequestScreenshot(string pngPath) => _screenshot = pngPath;

    private static List<FontFace> ResolveFonts(IReadOnlyList<FontSource> explicitFonts, BackendLog log)
    {
        var usable = explicitFonts.Where(f =>
        {
            if (File.Exists(f.Path)) return true;
            log.WarnOnce("font-file:" + f.Path, $"fonts: {f.Path} does not exist; using the system fonts instead");
            return false;
        }).ToList();
        return (usable.Count > 0 ? usable : SystemFonts.Find(log)).Select(FontFace.FromFile).ToList();
    }

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("raylib window: called from a thread other than the one that opened it");
    }

    public void Dispose()
    {
        if (_disposed) return;
        CheckThread();
        _disposed = true;
        Audio.Dispose();
        _drawer.Dispose();
        RL.CloseWindow();
        s_open = null;
    }
}
