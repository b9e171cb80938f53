using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;

namespace GameShell.Tests.boot;

/// <summary>
/// A launch component on a manual-clock world with its own persistent and streaming folders and settings, and
/// only the version line set, so the boot's callbacks can be fed answers directly.
/// </summary>
internal sealed class BootLaunchFixture : IDisposable
{
    // Entered first: the fixture's settings, folders and managers live and die in a context of its own.
    private readonly IDisposable _context = GameContext.Current.CreateChild().Enter();
    private readonly TempFolder _folder = new();
    private readonly IDisposable _paths;
    private readonly IDisposable _settingsScope;

    public BootLaunchFixture(string platform = "edit")
    {
        ShellConfig.Platform = platform;
        GameLaunch.appResVersion = 1;
        _paths = AppPaths.UseScoped(new AppPaths(_folder.Combine("persistent"), _folder.Combine("streaming")));
        Settings = new Settings(_folder.Combine("persistent", Settings.FileName));
        _settingsScope = Settings.UseScoped(Settings);
        Log = GameShell.Engine.Platform.Log.Capture();
        World = new World(new ManualClock());
        var version = new SceneObject("Version", ui: true).AddComponent<TextLabel>();
        var holder = new SceneObject("GameLaunch");
        holder.SetActive(false);
        Launch = holder.AddComponent<GameLaunch>();
        Launch.texpVersion = version;
        holder.SetActive(true);
    }

    public World World { get; }
    public GameLaunch Launch { get; }
    public Settings Settings { get; }
    public MemoryLogSink Log { get; }

    public string PersistentBundle(string file) => Path.Combine(AppPaths.Current.PersistentDataPath, "AssetBundles", file);

    /// <summary>A persistent copy of the bundle with its MD5 recorded as <paramref name="recordedMd5"/>.</summary>
    public void Install(string file, string recordedMd5)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PersistentBundle(file))!);
        File.WriteAllText(PersistentBundle(file), "installed " + file);
        Settings.SetString(file, recordedMd5);
    }

    public void Dispose()
    {
        World.DestroyAll();
        World.Dispose();
        Log.Dispose();
        _settingsScope.Dispose();
        _paths.Dispose();
        _folder.Dispose();
        _context.Dispose();
    }
}
