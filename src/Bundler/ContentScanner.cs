/*
 * Turns the content folder into a flat, ordered list of source assets, each with its place on
 * disk, a display path for messages, a package path, a bundle name and a type. Scan fixes one
 * bundle name per top-level folder and hands the folder to ScanFolder, which walks it recursively
 * and asks Classify for each file's type and stored path. Package paths are compared only after
 * all folders are walked, because Classify can change a path. Warnings are collected in the
 * caller's list, while an error throws and ends the scan at once.
 */
using GameShell.Engine.Bundles;

namespace GameShell.Bundler;

/// <summary>
/// Finds the assets below "AssetsPackage/": one bundle per top-level folder, one asset per file, one atlas per "*.spriteatlas" folder.
/// Kinds by name: .png texture; .wav and .ogg audio; .ttf and .otf font; .mat.json material; .anim.json animation clip;
/// .prefab and .template.json template; .bytes, .txt, .json and .lua text (a .lua file is stored as .lua.bytes).
/// Names starting with "." are skipped; any other kind of file is an error.
/// </summary>
internal static class ContentScanner
{
    public const string AtlasSuffix = ".spriteatlas";
    public const string MappingBundleName = "assetsmap_bytes.assetbundle";

    public static List<SourceAsset> Scan(string contentDirectory, List<string> warnings)
    {
        string root = Path.Combine(contentDirectory, "AssetsPackage");
        if (!Directory.Exists(root)) throw new ContentBuildException("folder not found", "AssetsPackage");

        var assets = new List<SourceAsset>();
        // Maps each bundle name to the folder that claimed it, so a second folder that gives the
        // same name can be reported together with the first.
        var bundleFolders = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Sorted(new DirectoryInfo(root).EnumerateFileSystemInfos()))
        {
            if (IsHidden(entry)) continue;
            string display = "AssetsPackage/" + entry.Name;
            if (entry is not DirectoryInfo folder)
            {
                warnings.Add($"{display}: skipped, only folders below AssetsPackage become bundles");
                continue;
            }
            string bundle = BundleNaming.FromPackagePath(folder.Name);
            string baseName = BundleNaming.BaseName(bundle);
            // Upper-case and non-ASCII letters still left in the name are refused too. The rule
            // also keeps out '#', which GateAnswer uses to separate base names in one string.
            if (baseName.Length == 0 || !baseName.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-'))
                throw new ContentBuildException($"bundle name {bundle} may hold only letters, digits, '_' and '-'", display);
            if (bundle == MappingBundleName) throw new ContentBuildException($"bundle name {bundle} is taken by the mapping bundle", display);
            if (bundleFolders.TryGetValue(bundle, out var other)) throw new ContentBuildException($"gives the same bundle name {bundle} as {other}", display);
            bundleFolders[bundle] = display;
            ScanFolder(folder, folder.Name, display, bundle, assets);
        }

        // Files with different names can end up with one package path: "Lua/a.lua" is stored as
        // "Lua/a.lua.bytes", the path a real "Lua/a.lua.bytes" keeps. The comparison is ordinal,
        // so paths that differ only in case count as different.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            if (!seen.TryAdd(asset.PackagePath, asset.DisplayPath))
                throw new ContentBuildException($"package path {asset.PackagePath} is also given by {seen[asset.PackagePath]}", asset.DisplayPath);
        }
        return assets;
    }

    /// <summary>
    /// The two paths grow side by side: packagePath "UI/icons/a.png" goes with display
    /// "AssetsPackage/UI/icons/a.png". The bundle stays the same at every depth.
    /// </summary>
    private static void ScanFolder(DirectoryInfo folder, string packagePath, string display, string bundle, List<SourceAsset> assets)
    {
        foreach (var entry in Sorted(folder.EnumerateFileSystemInfos()))
        {
            if (IsHidden(entry)) continue;
            string childPackage = packagePath + "/" + entry.Name;
            string childDisplay = display + "/" + entry.Name;
            if (entry is DirectoryInfo sub)
            {
                // An atlas folder becomes one asset and is not walked, so the files inside it are
                // neither classified nor checked here.
                if (sub.Name.EndsWith(AtlasSuffix, StringComparison.OrdinalIgnoreCase))
                    assets.Add(Make(sub.FullName, childDisplay, childPackage, bundle, BundleAssetType.SpriteAtlas, false));
                else
                    ScanFolder(sub, childPackage, childDisplay, bundle, assets);
                continue;
            }
            // Classify answers null for a kind it does not know, which stops the scan here instead
            // of leaving the file out silently.
            var (type, storedPath, isJson) = Classify(entry.Name, childPackage)
                ?? throw new ContentBuildException("unknown kind of file (see the Bundler's --help for the kinds it packs)", childDisplay);
            assets.Add(Make(entry.FullName, childDisplay, storedPath, bundle, type, isJson));
        }
    }

    private static SourceAsset Make(string source, string display, string packagePath, string bundle, BundleAssetType type, bool isJson)
    {
        // The mapping file is comma-separated rows, one a line.
        if (packagePath.IndexOfAny([',', '\n', '\r']) >= 0) throw new ContentBuildException("a package path may hold no comma or line break", display);
        return new SourceAsset(source, display, packagePath, bundle, type, isJson);
    }

    /// <summary>
    /// Matches on a lower-cased copy of the name but returns the package path in its own case.
    /// IsJsonText is true only for a plain ".json" file.
    /// </summary>
    public static (BundleAssetType Type, string PackagePath, bool IsJsonText)? Classify(string fileName, string packagePath)
    {
        string name = fileName.ToLowerInvariant();
        // The double suffixes must be tested before the switch: Path.GetExtension sees only
        // ".json" in "hero.mat.json", which would make it a text asset.
        if (name.EndsWith(".mat.json", StringComparison.Ordinal)) return (BundleAssetType.Material, packagePath, false);
        if (name.EndsWith(".anim.json", StringComparison.Ordinal)) return (BundleAssetType.AnimationClip, packagePath, false);
        if (name.EndsWith(".template.json", StringComparison.Ordinal)) return (BundleAssetType.Template, packagePath, false);
        return Path.GetExtension(name) switch
        {
            ".prefab" => (BundleAssetType.Template, packagePath, false),
            ".glb" or ".gltf" => (BundleAssetType.Template, packagePath, false),
            ".png" => (BundleAssetType.Texture, packagePath, false),
            ".wav" => (BundleAssetType.AudioWav, packagePath, false),
            ".ogg" => (BundleAssetType.AudioOgg, packagePath, false),
            ".ttf" or ".otf" => (BundleAssetType.Font, packagePath, false),
            ".lua" => (BundleAssetType.Text, packagePath + ".bytes", false),
            ".json" => (BundleAssetType.Text, packagePath, true),
            ".bytes" or ".txt" => (BundleAssetType.Text, packagePath, false),
            _ => null,
        };
    }

    public static bool IsHidden(FileSystemInfo entry) => entry.Name.StartsWith('.');

    /// <summary>
    /// File systems list entries in no promised order; the ordinal sort makes the result
    /// independent of machine and culture. DesignDataArchive relies on it for equal archive bytes.
    /// </summary>
    public static IEnumerable<FileSystemInfo> Sorted(IEnumerable<FileSystemInfo> entries) => entries.OrderBy(e => e.Name, StringComparer.Ordinal);
}
