using System.Numerics;
using AssetBundles;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Platform;
using GameShell.Engine.Raylib;
using GameShell.Engine.Templates;
using GameShell.Engine.UI;

namespace GameShell.EndToEnd.Tests;

/// <summary>
/// One start of the sample game, headless, as a player meets it: the launch scene, the real boot and script
/// environment, the UI on a 1280x720 screen and scripted pointer and keyboard input. The test steps the frames.
/// </summary>
internal sealed class SampleGameRun : IDisposable
{
    private static readonly string LaunchScene = Path.Combine(AppContext.BaseDirectory, "Content", "launch.scene.json");
    private readonly IDisposable _paths;
    private readonly IDisposable _settingsScope;

    /// <param name="window">Draws every frame when given (the pointer and keyboard stay scripted).</param>
    public SampleGameRun(SampleGameSite site, RaylibWindow? window = null)
    {
        GameLaunch.appResVersion = 1;
        AssetBundleManager.ManifestBundleName = null;
        _paths = AppPaths.UseScoped(new AppPaths(site.Persistent, site.Streaming));
        _settingsScope = Settings.UseScoped(new Settings(Path.Combine(site.Persistent, Settings.FileName)));
        Log = GameShell.Engine.Platform.Log.Capture();
        GameLaunch.Scripts = new LuaBootScripts();
        World = new World(new ManualClock(1.0 / 60));
        Ui = UiSystem.Install(World, Input, window?.TextMeasurer);
        GameShell.Engine.Scene3D.SceneRenderer.Install(World);
        if (window is not null)
        {
            Ui.ScreenSize = new Vector2(window.Width, window.Height);
            World.AddPhaseHandler(FramePhase.Present, () => window.Draw(Ui.Picture));
        }
        // The scripts instantiate their screens through the shared registry, as in the program.
        var registry = ShellComponents.Register(ComponentRegistry.Default);
        TemplateInstantiator.LoadScene(TemplateDocument.Parse(File.ReadAllText(LaunchScene), "launch.scene.json"), registry: registry, world: World);
    }

    public World World { get; }
    public HeadlessInput Input { get; } = new();
    public UiSystem Ui { get; }
    public MemoryLogSink Log { get; }

    /// <summary>Errors the run logged: script errors ("Quillon exception"), failed hooks, boot failures.</summary>
    public IReadOnlyList<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public SceneObject? Find(string path) => World.FindObject(path);

    public string Text(string path) => (Find(path) ?? throw new InvalidOperationException($"no object {path}")).GetComponent<TextLabel>()!.Text;

    /// <summary>Steps until the lobby is up and the loading screen has gone.</summary>
    public void RunToLobby() => RunUntil(() => Find("LobbyPanel") is not null && GameLaunch.Instance.gameLoadUI is not { IsAlive: true });

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of real time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 60) =>
        World.StepUntil(condition, maxSeconds, () => "last lines:\n" + string.Join("\n", Log.Lines.TakeLast(20)));

    public void Step(int frames = 1)
    {
        // Network answers arrive on other threads; each frame gives them a moment when nothing is waiting.
        for (int i = 0; i < frames; i++) World.StepAndWait();
    }

    /// <summary>Presses and releases the primary button over the middle of <paramref name="path"/>, as a player's click.</summary>
    public void Click(string path)
    {
        var rect = (Find(path) ?? throw new InvalidOperationException($"no object {path}")).UiRect!.WorldRect;
        var window = UiSpace.ScreenToWindow(rect.Center, Ui.ScreenSize.Y);
        Input.MovePointer(window.X, window.Y).NextFrame().Press().NextFrame().Release();
        Step(4);
    }

    /// <summary>Clicks into the field at <paramref name="path"/>, types <paramref name="text"/> and ends the edit with Enter.</summary>
    public void TypeInto(string path, string text)
    {
        Click(path);
        Input.Type(text).NextFrame().TapKey(Key.Enter);
        Step(4);
    }

    public void Dispose()
    {
        World.DestroyAll();
        World.Step();
        World.Dispose();
        GameLaunch.Scripts = null;
        Log.Dispose();
        _settingsScope.Dispose();
        _paths.Dispose();
    }
}
