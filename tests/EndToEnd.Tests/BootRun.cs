using AssetBundles;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Templates;

namespace GameShell.EndToEnd.Tests;

/// <summary>
/// One start of the program, headless: a world on a manual clock, the launch scene, the site's folders and settings.
/// Frames are stepped by the test; network completions arrive in the background, so stepping waits briefly while idle.
/// </summary>
internal sealed class BootRun : IDisposable
{
    private static readonly string LaunchScene = Path.Combine(AppContext.BaseDirectory, "Content", "launch.scene.json");
    private readonly IDisposable _paths;
    private readonly IDisposable _settingsScope;

    public BootRun(BootSite site)
    {
        Site = site;
        GameLaunch.appResVersion = 1;
        AssetBundleManager.ManifestBundleName = null;
        _paths = AppPaths.UseScoped(new AppPaths(site.Persistent, site.Streaming));
        Settings = new Settings(Path.Combine(site.Persistent, Settings.FileName));
        _settingsScope = Settings.UseScoped(Settings);
        Log = GameShell.Engine.Platform.Log.Capture();
        GameLaunch.Scripts = Scripts;
        World = new World(Clock);
        World.AddPhaseHandler(FramePhase.EndOfFrame, RecordLoadingText);
        var doc = TemplateDocument.Parse(File.ReadAllText(LaunchScene), "launch.scene.json");
        TemplateInstantiator.LoadScene(doc, registry: Registry.Value, world: World);
        Launch = World.FindObjectOfType<GameLaunch>() ?? throw new InvalidOperationException("the launch scene has no GameLaunch");
    }

    // The engine's UI components and the shell's, as the program registers them.
    private static readonly Lazy<ComponentRegistry> Registry = new(() => ShellComponents.Register(GameShell.Engine.UI.UiComponents.RegisterAll(new ComponentRegistry())));

    public BootSite Site { get; }
    public ManualClock Clock { get; } = new();
    public World World { get; }

    /// <summary>Every status text the loading screen showed, in order, each once per change.</summary>
    public List<string> LoadingTexts { get; } = [];

    /// <summary>Every download count line shown, in order, each once per change.</summary>
    public List<string> CountLines { get; } = [];
    public GameLaunch Launch { get; }
    public Settings Settings { get; }
    public MemoryLogSink Log { get; }
    public RecordingScripts Scripts { get; } = new();

    public AlertTopUI Alert => Launch.alertTopUI!;

    /// <summary>The banner's message when it is shown, else null.</summary>
    public string? AlertText => Alert.SceneObject.ActiveSelf ? Alert.textDesc?.Text : null;

    // A failed transfer's own error line comes before the boot has settled (installs before it still finishing).
    public bool HasStopped => Scripts.Entered || AlertText is not null
        || Log.Entries.Any(e => e.Level == LogLevel.Error && !e.Message.StartsWith("WebRequest: ", StringComparison.Ordinal));

    /// <summary>Steps frames until the scripts are entered or the boot has stopped, then a few more to see that it stays.</summary>
    public void RunToEnd(double maxSeconds = 30)
    {
        RunUntil(() => HasStopped, maxSeconds);
        for (int i = 0; i < 30; i++) StepIdle();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test after <paramref name="maxSeconds"/> of real time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 30) =>
        World.StepUntil(condition, maxSeconds, () => $"the boot is at step {Launch.BootStep}; last lines:\n" + string.Join("\n", Log.Lines.TakeLast(15)));

    private void RecordLoadingText()
    {
        if (Launch.texpShowDown?.Text is { Length: > 0 } count && (CountLines.Count == 0 || CountLines[^1] != count)) CountLines.Add(count);
        if (Launch.gameLoadUI is not { IsAlive: true } screen || screen.progressBar?.textShow?.Text is not { } text) return;
        if (LoadingTexts.Count == 0 || LoadingTexts[^1] != text) LoadingTexts.Add(text);
    }

    private void StepIdle() => World.StepAndWait();

    /// <summary>Every bundle whose MD5 is recorded: its persistent file must hold bytes with exactly that MD5.</summary>
    public IEnumerable<string> RecordedBundlesThatDoNotVerify(IEnumerable<string> keys)
    {
        foreach (string key in keys.Distinct())
        {
            string recorded = Settings.GetString(key, "");
            if (recorded.Length == 0) continue;
            string file = Path.Combine(Site.PersistentBundles, key);
            if (!File.Exists(file) || BootSite.Md5Of(File.ReadAllBytes(file)) != recorded.TrimEnd()) yield return key;
        }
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
