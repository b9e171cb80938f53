namespace GameShell.Engine.Platform;

/// <summary>
/// The program's folders: the persistent data folder (writable, survives updates), the streaming assets
/// folder (content shipped with the program) and the data folder (the authoring project's asset folder).
/// Folders are created on first use. The program sets <see cref="Current"/> in its context at start; tests use
/// <see cref="UseScoped"/> with temporary folders.
/// </summary>
public sealed class AppPaths
{
    public const string ApplicationFolderName = "GameShell";
    public const string StreamingAssetsFolderName = "StreamingAssets";

    private static readonly Lazy<AppPaths> Default = new(() => CreateDefault());

    private readonly string _persistentDataPath;
    private readonly string _streamingAssetsPath;
    private int _persistentEnsured;
    private int _streamingEnsured;
    private readonly Lock _settingsGate = new();
    private Settings? _settings;

    public AppPaths(string persistentDataPath, string streamingAssetsPath, string? dataPath = null, string? resourcesPath = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(persistentDataPath);
        ArgumentException.ThrowIfNullOrWhiteSpace(streamingAssetsPath);
        _persistentDataPath = Path.GetFullPath(persistentDataPath);
        _streamingAssetsPath = Path.GetFullPath(streamingAssetsPath);
        DataPath = Path.GetFullPath(dataPath ?? Path.Combine(AppContext.BaseDirectory, "Assets")).TrimEnd('/', '\\');
        ResourcesPath = Path.GetFullPath(resourcesPath ?? Path.Combine(AppContext.BaseDirectory, ResourcesFolderName));
    }

    public const string ResourcesFolderName = "Resources";

    /// <summary>The built-in resource folder shipped with the program: read only, never created (see <see cref="Assets.ResourceFolder"/>).</summary>
    public string ResourcesPath { get; }

    /// <summary>The folders of the current <see cref="GameContext"/> (see <see cref="UseScoped"/>); defaults until set.</summary>
    public static AppPaths Current
    {
        get => GameContext.Current.Find<AppPaths>() ?? Default.Value;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            GameContext.Current.Set(value);
        }
    }

    /// <summary>Makes <paramref name="paths"/> current in a child context entered for this async flow only, until disposed.</summary>
    public static IDisposable UseScoped(AppPaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var child = GameContext.Current.CreateChild();
        child.Set(paths);
        return child.Enter();
    }

    /// <summary>Writable folder for settings, logs and downloaded bundles; created on first use.</summary>
    public string PersistentDataPath => Ensure(_persistentDataPath, ref _persistentEnsured);

    /// <summary>Content shipped with the program; created on first use when missing (then it is empty).</summary>
    public string StreamingAssetsPath => Ensure(_streamingAssetsPath, ref _streamingEnsured);

    /// <summary>The authoring project's asset folder, as an absolute path without a trailing separator.</summary>
    public string DataPath { get; }

    /// <summary>
    /// Defaults: persistent data in $XDG_DATA_HOME/GameShell, else ~/.local/share/GameShell (the local
    /// application data folder on Windows); streaming assets in StreamingAssets beside the program.
    /// </summary>
    public static AppPaths CreateDefault(string? persistentDataPath = null, string? streamingAssetsPath = null) =>
        new(persistentDataPath ?? DefaultPersistentDataPath(),
            streamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, StreamingAssetsFolderName));

    public static string DefaultPersistentDataPath()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ApplicationFolderName);
        return DefaultPersistentDataPath(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    internal static string DefaultPersistentDataPath(string? xdgDataHome, string home)
    {
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, ApplicationFolderName);
        return Path.Combine(home, ".local", "share", ApplicationFolderName);
    }

    /// <summary>The settings store in this persistent data folder, opened on first use.</summary>
    internal Settings DefaultSettings
    {
        get
        {
            lock (_settingsGate) return _settings ??= new Settings(Path.Combine(PersistentDataPath, Settings.FileName));
        }
    }

    public override string ToString() => $"persistent {_persistentDataPath}, streaming {_streamingAssetsPath}";

    private static string Ensure(string path, ref int ensured)
    {
        if (Interlocked.Exchange(ref ensured, 1) == 1) return path;
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"AppPaths: cannot create the folder {path}: {ex.Message}");
        }
        return path;
    }
}
