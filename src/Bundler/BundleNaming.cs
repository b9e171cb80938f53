namespace GameShell.Bundler;

/// <summary>The bundle naming rule: package-relative path, spaces removed, dots to underscores, ".assetbundle" appended, lower case.</summary>
internal static class BundleNaming
{
    public const string PackageRoot = "Assets/AssetsPackage/";
    public const string Suffix = ".assetbundle";

    public static string FromPackagePath(string packagePath) =>
        (packagePath.Replace(" ", "", StringComparison.Ordinal).Replace('.', '_') + Suffix).ToLowerInvariant();

    /// <summary>The bundle's base name as the gate answer and the MD5 list keys use it (the name without ".assetbundle").</summary>
    public static string BaseName(string bundleName) => bundleName[..^Suffix.Length];
}
