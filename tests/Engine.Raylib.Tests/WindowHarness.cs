/*
 * Opens a window for a test and turns a drawn picture into a screenshot file that the test can
 * inspect. The constructor settles the folder before it opens the window, Capture writes numbered
 * files there, and Dispose closes the window before the folder goes. Warnings gathered along the
 * way end up in the message of a failed capture.
 */
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Raylib.Tests;

/// <summary>A small window for one test, with its warnings collected and screenshots in a folder removed afterwards.</summary>
internal sealed class WindowHarness : IDisposable
{
    private readonly string _folder;
    private readonly bool _keep;
    private int _shots;

    public WindowHarness(int width = 320, int height = 240, IReadOnlyList<FontSource>? fonts = null)
    {
        // GAMESHELL_TEST_SCREENSHOTS keeps the screenshots in that folder for a look.
        var keep = Environment.GetEnvironmentVariable("GAMESHELL_TEST_SCREENSHOTS");
        _keep = !string.IsNullOrEmpty(keep);
        _folder = _keep ? keep! : Path.Combine(Path.GetTempPath(), "gameshell-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        // Property initializers run before the constructor body, so Warnings already exists when
        // its Add method is handed over here.
        Window = RaylibWindow.Open(new RaylibWindowOptions
        {
            Width = width, Height = height, Title = "window test", VSync = false, TargetFps = 0,
            EnableAudio = false, FontPaths = fonts ?? [], Warning = Warnings.Add,
        });
    }

    public RaylibWindow Window { get; }

    public List<string> Warnings { get; } = [];

    public Screenshot Capture(FramePicture picture, string name)
    {
        // The counter rises before it is used, so a first capture named "menu" becomes menu-1.png
        // and a repeat becomes menu-2.png.
        string path = Path.Combine(_folder, $"{name}-{++_shots}.png");
        // The request has to come before Draw, because the file is expected to exist as soon as
        // Draw returns.
        Window.RequestScreenshot(path);
        Window.Draw(picture);
        Assert.True(File.Exists(path), $"no screenshot at {path}; warnings: {string.Join("; ", Warnings)}");
        return new Screenshot(path);
    }

    public void Dispose()
    {
        Window.Dispose();
        // A folder named by the environment variable is kept; the temporary one carries a fresh
        // GUID, so deleting it recursively touches this harness's files alone.
        if (!_keep) Directory.Delete(_folder, recursive: true);
    }
}
