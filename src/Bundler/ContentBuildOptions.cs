namespace GameShell.Bundler;

/// <summary>What to build from where. Null package values come from "package.json" in the content folder, else the defaults.</summary>
public sealed record ContentBuildOptions
{
    public const string DefaultPlatform = "edit";
    public const string DefaultPackageName = "Test";
    public const string DefaultAppVersion = "1.3";

    /// <summary>The content folder: holds "AssetsPackage/", optionally "Tables/" and "package.json".</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Where the platform folder of the content server is written.</summary>
    public required string OutputDirectory { get; init; }

    /// <summary>The resource version the gate answer announces.</summary>
    public int ResourceVersion { get; init; } = 1;

    /// <summary>"edit" (desktop), "android" or "ios": names the gate answer's version keys.</summary>
    public string Platform { get; init; } = DefaultPlatform;

    /// <summary>The package name: file name of the manifest bundle and text of "package_name.bytes".</summary>
    public string? PackageName { get; init; }

    /// <summary>The application version the gate answer announces.</summary>
    public string? AppVersion { get; init; }

    /// <summary>
    /// Ed25519 private key (base64) that signs "ab_hash.txt" and "gate.json" into "ab_hash.txt.sig" and "gate.json.sig";
    /// null builds unsigned content. A secret: never written into the output or the log.
    /// </summary>
    public string? SigningKey { get; init; }

    /// <summary>When set, Lua sources are stored encrypted under this key (see ScriptEncryption). A secret: never written out.</summary>
    public string? ScriptKey { get; init; }

    /// <summary>Receives one line per step.</summary>
    public Action<string>? Progress { get; init; }
}
