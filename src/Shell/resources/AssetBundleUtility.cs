using GameShell.Engine.Platform;

namespace AssetBundles;

/// <summary>
/// Path, URL and naming rules of the resource system: the package root, the bundle naming rule and where a bundle file
/// is read from (the persistent bundle folder before the streaming one). Stateless; the folders come from <see cref="AppPaths.Current"/>.
/// </summary>
public static class AssetBundleUtility
{
    internal const string PackageRoot = "Assets/" + AssetBundleConfig.AssetsFolderName + "/";
    private const string AssetsPrefix = "Assets/";
    private const string FileScheme = "file://";

    private static string StreamingBundleFolder => Path.Combine(AppPaths.Current.StreamingAssetsPath, AssetBundleConfig.AssetBundlesFolderName);

    private static string PersistentBundleFolder => Path.Combine(AppPaths.Current.PersistentDataPath, AssetBundleConfig.AssetBundlesFolderName);

    public static string GetStreamingAssetsFilePath(string? assetPath) => Join(StreamingBundleFolder, assetPath);

    public static string GetStreamingAssetsDataPath(string? assetPath) => GetStreamingAssetsFilePath(assetPath);

    public static string GetPersistentDataPath(string? assetPath) => Join(PersistentBundleFolder, assetPath);

    public static string GetPersistentFilePath(string? assetPath) => FileScheme + GetPersistentDataPath(assetPath);

    public static bool CheckPersistentFileExsits(string? filePath) => File.Exists(GetPersistentDataPath(filePath));

    /// <summary>The persistent copy as a file URL when it exists now, else the streaming copy's location.</summary>
    public static string GetAssetBundleFileUrl(string? filePath) =>
        CheckPersistentFileExsits(filePath) ? GetPersistentFilePath(filePath) : GetStreamingAssetsFilePath(filePath);

    public static string GetAssetBundleFileUrlExcel(string? filePath) => GetAssetBundleFileUrl(filePath);

    public static string? GetAssetBundleDirCache(string? filePath) => filePath;

    /// <summary>The bundle naming rule: package-relative, spaces removed, dots to underscores, ".assetbundle" appended, lower case.</summary>
    public static string? AssetBundlePathToAssetBundleName(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        if (assetPath.StartsWith(AssetsPrefix, StringComparison.Ordinal)) assetPath = AssetsPathToPackagePath(assetPath);
        return (assetPath.Replace(" ", "", StringComparison.Ordinal).Replace('.', '_') + AssetBundleConfig.AssetBundleSuffix).ToLowerInvariant();
    }

    public static string PackagePathToAssetsPath(string? assetPath) => PackageRoot + assetPath;

    public static bool IsPackagePath(string assetPath) => assetPath.StartsWith(PackageRoot, StringComparison.Ordinal);

    public static string AssetsPathToPackagePath(string assetPath)
    {
        if (IsPackagePath(assetPath)) return assetPath[PackageRoot.Length..];
        Log.Error("Asset path is not a package path!");
        return assetPath;
    }

    // A name that leads out of the game's folders (absolute, "..") gives no path at all: scripts reach these helpers.
    private static string Join(string folder, string? path)
    {
        if (string.IsNullOrEmpty(path)) return folder;
        string joined = Path.Combine(folder, path);
        if (FolderAccess.IsReadable(Path.GetFullPath(joined))) return joined;
        Log.Error($"Asset bundle path {path} leads outside the game's folders");
        return "";
    }
}
