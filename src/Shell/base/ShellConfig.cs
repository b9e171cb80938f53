using GameShell.Engine.Platform;

/// <summary>
/// Settings supplied with the build that the boot and the HTTP service read, kept in the current game context. The
/// program fills them once at start from its configuration; empty URLs mean "not configured". Limits have safe defaults.
/// </summary>
public static class ShellConfig
{
    public const double DefaultDownloadTimeoutSeconds = 60;
    public const double DefaultStallTimeoutSeconds = 20;
    public const long DefaultMaxBundleBytes = 256L * 1024 * 1024;
    public const long DefaultMaxListBytes = 4L * 1024 * 1024;

    private static readonly ContextKey<string> ContentBaseUrlKey = new("ShellConfig.ContentBaseUrl", "");
    private static readonly ContextKey<string> GateUrlKey = new("ShellConfig.GateUrl", "");
    private static readonly ContextKey<string> WebSocketUrlKey = new("ShellConfig.WebSocketUrl", "");
    private static readonly ContextKey<string> ScriptKeyKey = new("ShellConfig.ScriptKey", "");
    private static readonly ContextKey<string> PlatformKey = new("ShellConfig.Platform", "");
    private static readonly ContextKey<double> DownloadTimeoutSecondsKey = new("ShellConfig.DownloadTimeoutSeconds", DefaultDownloadTimeoutSeconds);
    private static readonly ContextKey<double> StallTimeoutSecondsKey = new("ShellConfig.StallTimeoutSeconds", DefaultStallTimeoutSeconds);
    private static readonly ContextKey<long> MaxBundleBytesKey = new("ShellConfig.MaxBundleBytes", DefaultMaxBundleBytes);
    private static readonly ContextKey<long> MaxListBytesKey = new("ShellConfig.MaxListBytes", DefaultMaxListBytes);
    private static readonly ContextKey<string> RimLightShaderKey = new("ShellConfig.RimLightShader", GameShell.Engine.Rendering.BuiltInShaders.DefaultRimLightName);

    /// <summary>Scheme and host of the content server, such as http://127.0.0.1:8080 (no trailing slash needed).</summary>
    public static string ContentBaseUrl
    {
        get => ContentBaseUrlKey.Value;
        set => ContentBaseUrlKey.Value = value;
    }

    /// <summary>Full URL of the version gate, ending in "/service_center/gate/velto/version".</summary>
    public static string GateUrl
    {
        get => GateUrlKey.Value;
        set => GateUrlKey.Value = value;
    }

    /// <summary>The game server's WebSocket URL (ws or wss), the scripts' default connection; empty when none is configured.</summary>
    public static string WebSocketUrl
    {
        get => WebSocketUrlKey.Value;
        set => WebSocketUrlKey.Value = value;
    }

    /// <summary>Key of encrypted script assets; a secret, never logged.</summary>
    public static string ScriptKey
    {
        get => ScriptKeyKey.Value;
        set => ScriptKeyKey.Value = value;
    }

    /// <summary>Content folder name to use instead of the running platform's ("android", "ios", "edit"); empty for the platform's own.</summary>
    public static string Platform
    {
        get => PlatformKey.Value;
        set => PlatformKey.Value = value;
    }

    /// <summary>Whole-request limit of one bundle download.</summary>
    public static double DownloadTimeoutSeconds
    {
        get => DownloadTimeoutSecondsKey.Value;
        set => DownloadTimeoutSecondsKey.Value = value;
    }

    /// <summary>A download or boot request fails when no byte arrives for this long.</summary>
    public static double StallTimeoutSeconds
    {
        get => StallTimeoutSecondsKey.Value;
        set => StallTimeoutSecondsKey.Value = value;
    }

    /// <summary>A larger bundle body fails its download.</summary>
    public static long MaxBundleBytes
    {
        get => MaxBundleBytesKey.Value;
        set => MaxBundleBytesKey.Value = value;
    }

    /// <summary>Size cap of the MD5 list and of the gate answer.</summary>
    public static long MaxListBytes
    {
        get => MaxListBytesKey.Value;
        set => MaxListBytesKey.Value = value;
    }

    /// <summary>Name of the rim-light shader characters switch to (a registered shader; the setting "RimLightShader").</summary>
    public static string RimLightShader
    {
        get => RimLightShaderKey.Value;
        set => RimLightShaderKey.Value = value;
    }

    /// <summary>Puts every value of the current context back to its default (tests, and a program that reconfigures).</summary>
    public static void Reset()
    {
        ContentBaseUrlKey.Value = ContentBaseUrlKey.DefaultValue;
        GateUrlKey.Value = GateUrlKey.DefaultValue;
        WebSocketUrlKey.Value = WebSocketUrlKey.DefaultValue;
        ScriptKeyKey.Value = ScriptKeyKey.DefaultValue;
        PlatformKey.Value = PlatformKey.DefaultValue;
        DownloadTimeoutSecondsKey.Value = DownloadTimeoutSecondsKey.DefaultValue;
        StallTimeoutSecondsKey.Value = StallTimeoutSecondsKey.DefaultValue;
        MaxBundleBytesKey.Value = MaxBundleBytesKey.DefaultValue;
        MaxListBytesKey.Value = MaxListBytesKey.DefaultValue;
        RimLightShaderKey.Value = RimLightShaderKey.DefaultValue;
    }
}
