using System.Globalization;
using GameShell.Bundler;
using GameShell.ContentGen;
using GameShell.ContentServer;
using GameShell.Engine.Platform;

namespace GameShell.Desktop;

/// <summary>
/// The program's default content server: when the settings name no content server, the sample content folder is
/// built (the shipped copy into the streaming assets folder when that is empty, the served build under the
/// persistent data folder when missing or stale) and served in process on an ephemeral loopback port, and the
/// boot's URLs point at it. With a configured content server the boot's URLs come from the settings.
/// </summary>
public static class EmbeddedContentServer
{
    public const string ContentOption = "--content";
    public const string ContentVersionOption = "--content-version";
    public const string ServedBuildFolder = "ContentServer";
    private const string VersionFile = "served_version.txt";
    private const string ShippedVersion = "1";
    public const string SigningKeyFile = "signing.key";

    /// <summary>Runs <paramref name="program"/> with the remaining arguments, the content server up around it when needed.</summary>
    /// <param name="streamingAssetsPath">The shipped content's folder; null for the program's own.</param>
    public static int Run(IReadOnlyList<string> args, Func<string[], int> program, string? streamingAssetsPath = null)
    {
        // The server's URLs go into a context of this run, which the program's own context inherits.
        using var context = GameContext.Current.CreateChild().Enter();
        var rest = WithoutContentOptions(args);
        ShellSettings settings;
        ProgramOptions options;
        try
        {
            options = ProgramOptions.Parse(args);
            // Neither needs content: help and the script definitions are written without building or serving any.
            if (options.Help || options.LuaDefinitionsPath is not null) return program(rest);
            settings = ShellSettings.Load(ProgramFolder.Resolve(ShellSettings.FileName), options.SettingArgs);
        }
        catch (OptionsException)
        {
            // The program reports its own command line and settings errors (the content options included).
            return program([.. args]);
        }
        string? contentOption = options.ContentFolder;
        ApplyServiceSettings(settings, ContentServerWebSocketUrl(settings.ContentServerUrl));
        ContentListVerifier.TrustedKeys = settings.TrustedContentKeys;
        if (settings.ContentServerUrl.Length > 0)
        {
            ShellConfig.ContentBaseUrl = settings.ContentServerUrl;
            ShellConfig.GateUrl = settings.VersionGateUrl.Length > 0 ? settings.VersionGateUrl : ShellSettings.GateUrlOf(settings.ContentServerUrl);
            return program(rest);
        }
        string? scriptKey = settings.ScriptKey.Length > 0 ? settings.ScriptKey : null;
        var paths = AppPaths.CreateDefault(settings.PersistentDataFolder.Length == 0 ? null : Path.GetFullPath(settings.PersistentDataFolder), streamingAssetsPath);
        // A folder another program uses is left alone; the program says so and exits.
        if (!DataFolderLock.TryAcquire(paths.PersistentDataPath)) return program(rest);
        string? content = contentOption ?? FindContentFolder();
        if (content is null)
        {
            Log.Warning("EmbeddedContentServer: no content folder found (looked for content/AssetsPackage beside the program and above the current folder); give one with --content DIR");
            return program(rest);
        }
        // The builds are checked and the server started on a worker while the program opens its window; the program
        // waits for it (WaitUntilServing) only before the boot's first frame, which asks the server.
        string folder = Path.GetFullPath(content);
        var starting = Task.Run(() =>
        {
            string signingKey = SigningKey(paths, settings.ContentSigningKeyFile);
            int version = options.ContentVersion ?? ContentVersions.Latest(folder);
            string served = PrepareBuilds(folder, paths, version, scriptKey, signingKey);
            var host = ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = served }).GetAwaiter().GetResult();
            return new Serving(host, version, signingKey, WarmUpAsync(host.ContentUrl(GameLaunch.GetPlatform()) + "ab_hash.txt"));
        });
        ContentWatcher? watcher = null;
        ReadyKey.Value = () =>
        {
            Serving serving;
            try
            {
                serving = starting.GetAwaiter().GetResult();
            }
            catch (Exception ex) when (ex is ContentBuildException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or FormatException)
            {
                // The program still runs: its boot shows that the content server cannot be reached.
                Log.Error("EmbeddedContentServer: cannot serve " + folder + ": " + ex.Message);
                return;
            }
            // What this program builds and serves itself it also checks, as it would a server of the publisher's.
            ContentListVerifier.TrustedKeys = [.. settings.TrustedContentKeys, Engine.Bundles.ContentSignature.PublicKeyOf(serving.SigningKey)];
            ShellConfig.ContentBaseUrl = serving.Host.BaseUrl;
            ShellConfig.GateUrl = serving.Host.GateUrl;
            ApplyServiceSettings(settings, serving.Host.WebSocketUrl);
            Log.Info("EmbeddedContentServer: serving " + folder + " at " + serving.Host.BaseUrl);
            if (options.Watch) watcher = Watch(folder, paths, serving.Version, scriptKey, serving.SigningKey);
        };
        try
        {
            return program(rest);
        }
        finally
        {
            watcher?.Dispose();
            try
            {
                starting.Wait();
            }
            catch (AggregateException)
            {
                // Reported to the program when it waited; a program that never waited needed no server.
            }
            if (starting.IsCompletedSuccessfully)
            {
                starting.Result.WarmUp.GetAwaiter().GetResult();
                starting.Result.Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
    }

    private sealed record Serving(ContentServerHost Host, int Version, string SigningKey, Task WarmUp);

    private static readonly ContextKey<Action?> ReadyKey = new("EmbeddedContentServer.Ready", null);

    /// <summary>
    /// Waits until the embedded content server started for this run serves, and points the boot's URLs at it (or logs
    /// why it cannot serve). Nothing to wait for without one; later calls return at once.
    /// </summary>
    public static void WaitUntilServing()
    {
        if (ReadyKey.Value is not { } ready) return;
        ReadyKey.Value = null;
        ready();
    }

    /// <summary>Rebuilds the served content when the content folder changes and tells the running game (--watch).</summary>
    private static ContentWatcher Watch(string content, AppPaths paths, int version, string? scriptKey, string signingKey)
    {
        var signal = ContentChangeSignal.Current ??= new ContentChangeSignal();
        string list = Path.Combine(paths.PersistentDataPath, ServedBuildFolder, "build", "ab_hash.txt");
        return new ContentWatcher(content, () =>
        {
            string before = File.Exists(list) ? File.ReadAllText(list) : "";
            PrepareBuilds(content, paths, version, scriptKey, signingKey);
            return File.ReadAllText(list) != before;
        }, signal);
    }

    /// <summary>The game server settings the shell reads: an empty WebSocket URL means the content server's own endpoint.</summary>
    public static void ApplyServiceSettings(ShellSettings settings, string serverWebSocketUrl)
    {
        ShellConfig.WebSocketUrl = settings.WebSocketUrl.Length > 0 ? settings.WebSocketUrl : serverWebSocketUrl;
        ShellConfig.ScriptKey = settings.ScriptKey;
    }

    /// <summary>"ws(s)://host:port/websocket" of a content server base URL; empty for none.</summary>
    public static string ContentServerWebSocketUrl(string contentServerUrl)
    {
        if (!Uri.TryCreate(contentServerUrl, UriKind.Absolute, out var uri)) return "";
        string scheme = uri.Scheme == Uri.UriSchemeHttps ? "wss" : "ws";
        return scheme + "://" + uri.Authority + ContentServerHost.WebSocketPath;
    }

    /// <summary>
    /// Asks the server for the boot's first file while the program opens its window, so that the boot's own request
    /// does not wait for the server's first answer of a file (its code loading and compiling). The answer is dropped.
    /// </summary>
    private static async Task WarmUpAsync(string url)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var answer = await client.GetAsync(url).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException)
        {
            // The boot's own request meets the same trouble and reports it.
        }
    }

    /// <summary>
    /// Builds the shipped copy (resource version 1) when the streaming folder has none, and the served build when it is
    /// missing or stale. A content folder with versions (its "Versions/N" overlays) serves version <paramref name="version"/>;
    /// one without serves version 1 while it equals the shipped copy, else one above the version served before.
    /// </summary>
    /// <returns>The served build's folder.</returns>
    /// <param name="scriptKey">When set (the ScriptKey setting), both builds store their Lua encrypted under it.</param>
    /// <param name="signingKey">When set, both builds' MD5 list and gate answer are signed with it.</param>
    public static string PrepareBuilds(string content, AppPaths paths, int version = 1, string? scriptKey = null, string? signingKey = null)
    {
        ContentBuildOptions Options(string from, string output, int resourceVersion) =>
            EmbeddedContentServer.Options(from, output, resourceVersion) with { ScriptKey = scriptKey, SigningKey = signingKey };

        string shipped = Path.Combine(paths.StreamingAssetsPath, "AssetBundles");
        if (!File.Exists(Path.Combine(shipped, "ab_hash.txt")))
        {
            Log.Info("EmbeddedContentServer: building the shipped content into " + shipped);
            try
            {
                ContentBuilder.Build(Options(content, shipped, 1));
            }
            catch (Exception ex) when (ex is ContentBuildException or IOException or UnauthorizedAccessException)
            {
                // Without a shipped copy the boot fetches every bundle from the served build.
                Log.Warning("EmbeddedContentServer: no shipped copy: " + ex.Message);
            }
        }
        string root = Path.Combine(paths.PersistentDataPath, ServedBuildFolder);
        string served = Path.Combine(root, "build");
        string versionFile = Path.Combine(root, VersionFile);
        if (version > 1)
        {
            string composed = ContentVersions.Compose(content, version, Path.Combine(root, "source"));
            // One pass over the inputs: a rebuild on every edit (--watch) pays for the check only once.
            if (!ContentBuilder.BuildIfStale(Options(composed, served, version)).WasUpToDate)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"EmbeddedContentServer: built content version {version} into {served}"));
            File.WriteAllText(versionFile, version.ToString(CultureInfo.InvariantCulture));
            return served;
        }
        int previous = ReadVersion(versionFile);
        if (previous > 0 && ContentBuilder.IsUpToDate(Options(content, served, previous))) return served;
        int next = ContentBuilder.IsUpToDate(Options(content, shipped, 1)) ? 1 : Math.Max(previous, 1) + 1;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"EmbeddedContentServer: building resource version {next} into {served}"));
        ContentBuilder.Build(Options(content, served, next));
        File.WriteAllText(versionFile, next.ToString(CultureInfo.InvariantCulture));
        return served;
    }

    private static ContentBuildOptions Options(string content, string output, int version) =>
        new() { ContentDirectory = content, OutputDirectory = output, ResourceVersion = version, Platform = GameLaunch.GetPlatform() };

    /// <summary>
    /// The key the served builds are signed with: from <paramref name="keyFile"/> when set, else the one in the data
    /// folder ("ContentServer/signing.key", made on first use, readable by its owner only). Never built in.
    /// </summary>
    public static string SigningKey(AppPaths paths, string keyFile)
    {
        if (keyFile.Length > 0) return File.ReadAllText(ProgramFolder.Resolve(keyFile)).Trim();
        string file = Path.Combine(paths.PersistentDataPath, ServedBuildFolder, SigningKeyFile);
        if (File.Exists(file)) return File.ReadAllText(file).Trim();
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string key = Engine.Bundles.ContentSignature.CreatePrivateKeyFile(file);
        Log.Info("EmbeddedContentServer: made the content signing key " + file);
        return key;
    }

    private static int ReadVersion(string file)
    {
        try
        {
            return File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>"content" holding "AssetsPackage", beside the program or in the current folder or one above either.</summary>
    public static string? FindContentFolder()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "AssetsPackage"))) return candidate;
            }
        return null;
    }

    // The program reads the same command line; the content options are the server's alone.
    private static string[] WithoutContentOptions(IReadOnlyList<string> args)
    {
        var rest = new List<string>(args.Count);
        for (int i = 0; i < args.Count; i++)
        {
            if ((args[i] == ContentOption || args[i] == ContentVersionOption) && i + 1 < args.Count) i++;
            else if (!args[i].StartsWith(ContentOption + "=", StringComparison.Ordinal) && !args[i].StartsWith(ContentVersionOption + "=", StringComparison.Ordinal)) rest.Add(args[i]);
        }
        return rest.ToArray();
    }
}
