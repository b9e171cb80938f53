/// <summary>
/// Settings supplied with the build that the boot and the HTTP service read. The program fills them once at
/// start from its configuration; empty URLs mean "not configured". Limits have safe defaults.
/// </summary>
public static class ShellConfig
{
    public const double DefaultDownloadTimeoutSeconds = 60;
    public const double DefaultStallTimeoutSeconds = 20;
    public const long DefaultMaxBundleBytes = 256L * 1024 * 1024;
    public const long DefaultMaxListBytes = 4L * 1024 * 1024;

    /// <summary>Scheme and host of the content server, such as http://127.0.0.1:8080 (no trailing slash needed).</summary>
    public static string ContentBaseUrl { get; set; } = "";

    /// <summary>Full URL of the version gate, ending in "/service_center/gate/velto/version".</summary>
    public static string GateUrl { get; set; } = "";

    /// <summary>Content folder name to use instead of the running platform's ("android", "ios", "edit"); empty for the platform's own.</summary>
    public static string Platform { get; set; } = "";

    /// <summary>Whole-request limit of one bundle download.</summary>
    public static double DownloadTimeoutSeconds { get; set; } = DefaultDownloadTimeoutSeconds;

    /// <summary>A download or boot request fails when no byte arrives for this long.</summary>
    public static double StallTimeoutSeconds { get; set; } = DefaultStallTimeoutSeconds;

    /// <summary>A larger bundle body fails its download.</summary>
    public static long MaxBundleBytes { get; set; } = DefaultMaxBundleBytes;

    /// <summary>Size cap of the MD5 list and of the gate answer.</summary>
    public static long MaxListBytes { get; set; } = DefaultMaxListBytes;

    /// <summary>Puts every value back to its default (tests, and a program that reconfigures).</summary>
    public static void Reset()
    {
        ContentBaseUrl = "";
        GateUrl = "";
        Platform = "";
        DownloadTimeoutSeconds = DefaultDownloadTimeoutSeconds;
        StallTimeoutSeconds = DefaultStallTimeoutSeconds;
        MaxBundleBytes = DefaultMaxBundleBytes;
        MaxListBytes = DefaultMaxListBytes;
    }
}
