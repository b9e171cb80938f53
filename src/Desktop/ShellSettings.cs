using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace GameShell.Desktop;

/// <summary>
/// The settings supplied with the build: shellsettings.json beside the program, overridden by environment
/// variables GAMESHELL_&lt;Key&gt; and then by "--Key=value" arguments. Empty URLs mean "use the embedded server".
/// </summary>
public sealed class ShellSettings
{
    public const string FileName = "shellsettings.json";
    public const string EnvironmentPrefix = "GAMESHELL_";

    /// <summary>Every key a settings file, the environment or the command line may set.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "ContentServerUrl", "VersionGateUrl", "WebSocketUrl", "DownloadUrl", "ScriptKey", "RimLightShader",
        "PersistentDataFolder", "FontPaths", "LaunchScene", "MaxBundleMegabytes", "Diagnostics",
        "Window:Width", "Window:Height", "Window:Title", "Window:VSync", "Window:TargetFps",
        "Scripts:TimeBudgetSeconds", "Scripts:HeapLimitMegabytes", "Scripts:FullLibrary",
        "TrustedContentKeys", "ContentSigningKeyFile",
    ];

    /// <summary>Base URL (scheme and host) of the content server; bundles lie below "/qel_res/new/{platform}/".</summary>
    public string ContentServerUrl { get; init; } = "";

    /// <summary>Full URL of the version gate.</summary>
    public string VersionGateUrl { get; init; } = "";

    /// <summary>Default WebSocket URL of the game server.</summary>
    public string WebSocketUrl { get; init; } = "";

    /// <summary>Default base URL for file downloads that the scripts start.</summary>
    public string DownloadUrl { get; init; } = "";

    /// <summary>Key of encrypted script assets. A secret: <see cref="Describe"/> never shows it.</summary>
    public string ScriptKey { get; init; } = "";

    /// <summary>Name under which materials find the rim-light shader.</summary>
    public string RimLightShader { get; init; } = "GameShell/RimLight";

    /// <summary>Persistent data folder (settings, log, downloaded bundles); empty means the platform default.</summary>
    public string PersistentDataFolder { get; init; } = "";

    /// <summary>Font files tried in order for every character ("path" or "path#faceIndex"); empty means the system's fonts.</summary>
    public IReadOnlyList<string> FontPaths { get; init; } = [];

    /// <summary>The launch scene template, relative to the program's folder unless absolute.</summary>
    public string LaunchScene { get; init; } = "Content/launch.scene.json";

    /// <summary>Adds the frame-rate label and the debug panel, as a build made for testing carries them.</summary>
    public bool Diagnostics { get; init; }

    public WindowSettings Window { get; init; } = new();

    public ScriptSettings Scripts { get; init; } = new();

    /// <summary>
    /// Ed25519 public keys (base64) that must sign the MD5 list and the gate answer; empty: lists are not checked
    /// (the embedded server's own key is trusted in addition).
    /// </summary>
    public IReadOnlyList<string> TrustedContentKeys { get; init; } = [];

    /// <summary>The private key file the embedded server signs its builds with; empty: one generated in the data folder.</summary>
    public string ContentSigningKeyFile { get; init; } = "";

    /// <summary>A downloaded bundle larger than this many megabytes fails its download.</summary>
    public int MaxBundleMegabytes { get; init; } = (int)(ShellConfig.DefaultMaxBundleBytes / (1024 * 1024));

    public static bool IsKnownKey(string key)
    {
        if (Keys.Any(k => k.Equals(key, StringComparison.OrdinalIgnoreCase))) return true;
        // One entry of a list: FontPaths:0, FontPaths:1, ...
        foreach (string list in new[] { "FontPaths:", "TrustedContentKeys:" })
            if (key.StartsWith(list, StringComparison.OrdinalIgnoreCase) && key.Length > list.Length && key[list.Length..].All(char.IsAsciiDigit)) return true;
        return false;
    }

    /// <summary>Reads the settings file (optional), then the environment, then <paramref name="settingArgs"/>.</summary>
    /// <exception cref="OptionsException">The file is malformed or a value is not valid; the message names the key.</exception>
    public static ShellSettings Load(string settingsFile, IEnumerable<string> settingArgs, string environmentPrefix = EnvironmentPrefix)
    {
        IConfiguration config;
        try
        {
            config = new ConfigurationBuilder()
                .AddJsonFile(Path.GetFullPath(settingsFile), optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(environmentPrefix)
                .AddCommandLine(settingArgs.ToArray())
                .Build();
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or IOException)
        {
            throw new OptionsException($"{settingsFile}: {ex.Message}");
        }
        return From(config);
    }

    /// <summary>Builds and checks the settings from a configuration.</summary>
    public static ShellSettings From(IConfiguration config)
    {
        var window = config.GetSection("Window");
        var defaults = new WindowSettings();
        var settings = new ShellSettings
        {
            ContentServerUrl = Url(config, "ContentServerUrl", "http", "https"),
            VersionGateUrl = Url(config, "VersionGateUrl", "http", "https"),
            WebSocketUrl = Url(config, "WebSocketUrl", "ws", "wss"),
            DownloadUrl = Url(config, "DownloadUrl", "http", "https"),
            ScriptKey = ScriptKeyOf(config),
            RimLightShader = Text(config, "RimLightShader", "GameShell/RimLight"),
            PersistentDataFolder = Text(config, "PersistentDataFolder", ""),
            FontPaths = FontPathsOf(config.GetSection("FontPaths")),
            LaunchScene = Text(config, "LaunchScene", "Content/launch.scene.json"),
            MaxBundleMegabytes = Int(config, "MaxBundleMegabytes", (int)(ShellConfig.DefaultMaxBundleBytes / (1024 * 1024)), min: 1),
            Diagnostics = Bool(config, "Diagnostics", false),
            Window = new WindowSettings
            {
                Width = Int(window, "Width", defaults.Width, min: 1),
                Height = Int(window, "Height", defaults.Height, min: 1),
                Title = Text(window, "Title", defaults.Title),
                VSync = Bool(window, "VSync", defaults.VSync),
                TargetFps = Int(window, "TargetFps", defaults.TargetFps, min: 0),
            },
            Scripts = ScriptsOf(config.GetSection("Scripts")),
            TrustedContentKeys = TrustedKeysOf(config.GetSection("TrustedContentKeys")),
            ContentSigningKeyFile = Text(config, "ContentSigningKeyFile", ""),
        };
        return settings;
    }

    /// <summary>One line per setting for the log; the script key shows only whether it is set.</summary>
    public IEnumerable<string> Describe()
    {
        static string Or(string value, string empty) => value.Length == 0 ? empty : value;
        // What an empty URL stands for depends on whether the content server is the embedded one.
        bool embedded = ContentServerUrl.Length == 0;
        yield return $"ContentServerUrl = {Or(ContentServerUrl, "(embedded server)")}";
        yield return $"VersionGateUrl = {Or(VersionGateUrl, embedded ? "(embedded server)" : GateUrlOf(ContentServerUrl) + " (from ContentServerUrl)")}";
        yield return $"WebSocketUrl = {Or(WebSocketUrl, embedded ? "(embedded server)" : EmbeddedContentServer.ContentServerWebSocketUrl(ContentServerUrl) + " (from ContentServerUrl)")}";
        yield return $"DownloadUrl = {Or(DownloadUrl, embedded ? "(embedded server)" : "(not set)")}";
        yield return $"ScriptKey = {(ScriptKey.Length == 0 ? "(not set)" : "(set)")}";
        yield return $"RimLightShader = {RimLightShader}";
        yield return $"PersistentDataFolder = {Or(PersistentDataFolder, "(platform default)")}";
        yield return $"FontPaths = {(FontPaths.Count == 0 ? "(system fonts)" : string.Join("; ", FontPaths))}";
        yield return $"LaunchScene = {LaunchScene}";
        yield return string.Create(CultureInfo.InvariantCulture, $"MaxBundleMegabytes = {MaxBundleMegabytes}");
        yield return $"Diagnostics = {(Diagnostics ? "on" : "off")}";
        yield return string.Create(CultureInfo.InvariantCulture,
            $"Window = {Window.Width}x{Window.Height} \"{Window.Title}\", vsync {(Window.VSync ? "on" : "off")}, target {Window.TargetFps} fps");
        yield return $"TrustedContentKeys = {(TrustedContentKeys.Count == 0 ? "(none)" : string.Join("; ", TrustedContentKeys))}";
        yield return $"ContentSigningKeyFile = {Or(ContentSigningKeyFile, "(generated in the data folder)")}";
        yield return string.Create(CultureInfo.InvariantCulture,
            $"Scripts = budget {(Scripts.TimeBudgetSeconds > 0 ? Scripts.TimeBudgetSeconds + " s" : "off")}, heap {(Scripts.HeapLimitMegabytes > 0 ? Scripts.HeapLimitMegabytes + " MiB" : "uncapped")}{(Scripts.FullLibrary ? ", FULL LIBRARY (development)" : "")}");
    }

    private static string[] TrustedKeysOf(IConfigurationSection section)
    {
        var keys = FontPathsOf(section);
        foreach (string key in keys)
            if (!GameShell.Engine.Bundles.ContentSignature.IsPublicKey(key))
                throw new OptionsException($"setting TrustedContentKeys: '{key}' is not an Ed25519 public key (base64 of 32 bytes)");
        return keys;
    }

    private static ScriptSettings ScriptsOf(IConfigurationSection section)
    {
        var defaults = new ScriptSettings();
        string budget = section["TimeBudgetSeconds"] ?? "";
        double seconds = defaults.TimeBudgetSeconds;
        if (budget.Length > 0 && (!double.TryParse(budget, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds >= 0)))
            throw new OptionsException($"setting Scripts:TimeBudgetSeconds: '{budget}' is not a number of seconds (0 turns the budget off)");
        return new ScriptSettings
        {
            TimeBudgetSeconds = seconds,
            HeapLimitMegabytes = Int(section, "HeapLimitMegabytes", (int)defaults.HeapLimitMegabytes, min: 0),
            FullLibrary = Bool(section, "FullLibrary", false),
        };
    }

    /// <summary>The version gate of a content server given without its own gate URL.</summary>
    public static string GateUrlOf(string contentServerUrl) => contentServerUrl.TrimEnd('/') + GameShell.ContentServer.ContentServerHost.GatePath;

    /// <summary>Never shows the script key.</summary>
    public override string ToString() => string.Join(", ", Describe());

    private static string Text(IConfiguration config, string key, string fallback) => config[key] ?? fallback;

    private static string Url(IConfiguration config, string key, params string[] schemes)
    {
        string value = (config[key] ?? "").Trim();
        if (value.Length == 0) return "";
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || !schemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
            throw new OptionsException($"setting {key}: '{value}' is not an absolute {string.Join(" or ", schemes)} URL");
        return value;
    }

    private static string ScriptKeyOf(IConfiguration config)
    {
        string key = config["ScriptKey"] ?? "";
        // The value itself stays out of the message: it is a secret.
        if (!key.All(char.IsAscii) || key.Any(char.IsControl))
            throw new OptionsException("setting ScriptKey: must be printable ASCII text");
        return key;
    }

    /// <summary>A list ("FontPaths": [..], FontPaths:0=..) or one text with entries separated by ';'.</summary>
    private static string[] FontPathsOf(IConfigurationSection section)
    {
        var entries = section.Value is { } single
            ? single.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : section.GetChildren()
                .OrderBy(c => int.TryParse(c.Key, NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : int.MaxValue)
                .Select(c => c.Value?.Trim() ?? "")
                .Where(v => v.Length > 0);
        return entries.ToArray();
    }

    private static int Int(IConfiguration section, string key, int fallback, int min)
    {
        string? text = section[key];
        if (text is null) return fallback;
        string name = section is IConfigurationSection { Path: var path } ? path + ":" + key : key;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min)
            throw new OptionsException($"setting {name}: '{text}' is not a whole number of at least {min}");
        return value;
    }

    private static bool Bool(IConfiguration config, string key, bool fallback)
    {
        string? text = config[key];
        if (text is null) return fallback;
        string name = config is IConfigurationSection section ? section.Path + ":" + key : key;
        return bool.TryParse(text, out bool value) ? value : throw new OptionsException($"setting {name}: '{text}' is not true or false");
    }
}
