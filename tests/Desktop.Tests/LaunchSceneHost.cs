/*
 * Gives a test the launch scene without a window or a running loop. The constructor builds the
 * world, installs the scene services on the headless backend and loads the scene; after that the
 * test draws frames by calling World.Step and reads them through Picture, Text and Texts. Nothing
 * can be read from the picture before the first step. Dispose the host at the end of each test,
 * because it owns both the world and the backend.
 */
using GameShell.Engine.Core;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

namespace GameShell.Desktop.Tests;

/// <summary>The shipped launch scene on a headless, manual-clock world wired as the program wires it.</summary>
internal sealed class LaunchSceneHost : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly HeadlessBackend _backend = new(new WindowSettings { Width = Width, Height = Height });

    public LaunchSceneHost()
    {
        World = new World(new ManualClock());
        // Set before anything is installed or loaded, so an error the world reports from then on
        // is thrown with its place instead of passing unnoticed.
        World.ErrorReporter = (ex, where) => throw new InvalidOperationException($"unexpected error in {where}", ex);
        DesktopScene.Install(World, _backend);
        DesktopScene.LoadLaunchScene(World, Path.Combine(AppContext.BaseDirectory, "Content", "launch.scene.json"));
        Launch = World.FindObjectOfType<GameLaunch>() ?? throw new InvalidOperationException("the launch scene has no active GameLaunch");
    }

    public World World { get; }

    public GameLaunch Launch { get; }

    public MyProgressBar Bar => Launch.gameLoadUI!.progressBar!;

    /// <summary>The picture of the last frame.</summary>
    public FramePicture Picture => ((HeadlessRenderer)_backend.Renderer).LastPicture ?? throw new InvalidOperationException("no frame was drawn yet");

    /// <summary>Where a UI element lies in the window, in pixels with y down.</summary>
    public static PixelRect WindowRect(Component c) => UiSpace.ScreenToWindow(c.SceneObject.UiRect!.WorldRect, Height);

    /// <summary>
    /// Finds a text by its whole, exact content and returns the first match. A miss throws and
    /// lists what the frame does show, so a bare call to this method serves as an assertion.
    /// </summary>
    public TextCommand Text(string text)
    {
        foreach (var t in Picture.Texts)
            if (t.Text == text) return t;
        throw new InvalidOperationException($"the frame shows no text \"{text}\"; it shows: {string.Join(" | ", Texts())}");
    }

    public List<string> Texts()
    {
        var list = new List<string>();
        foreach (var t in Picture.Texts) list.Add(t.Text);
        return list;
    }

    public void Dispose()
    {
        // The scene's objects go first, while the world and the backend they use still exist; the
        // backend goes last.
        World.DestroyAll();
        World.Dispose();
        _backend.Dispose();
    }
}
