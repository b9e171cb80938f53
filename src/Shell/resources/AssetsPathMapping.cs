using GameShell.Engine.Platform;

namespace AssetBundles;

/// <summary>
/// The mapping file's tables: which bundle holds a package path, and which package paths a bundle holds.
/// Filled once from the mapping text, then only read; it owns its lists and rows, which callers only read.
/// </summary>
public class AssetsPathMapping
{
    protected const string PATTREN = AssetBundleConfig.CommonMapPattren;

    private readonly Dictionary<string, ResourcesMapItem> pathLookup = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> assetsLookup = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> assetbundleLookup = new(StringComparer.Ordinal);
    private readonly List<string> emptyList = new();

    public AssetsPathMapping()
    {
        AssetName = AssetBundleUtility.PackagePathToAssetsPath(AssetBundleConfig.AssetsPathMapFileName);
        AssetbundleName = AssetBundleUtility.AssetBundlePathToAssetBundleName(AssetName)!;
    }

    /// <summary>The bundle that holds the mapping file (assetsmap_bytes.assetbundle).</summary>
    public string AssetbundleName { get; private set; }

    /// <summary>The mapping file's asset path inside its bundle.</summary>
    public string AssetName { get; private set; }

    /// <summary>Adds the rows of <paramref name="content"/> to the tables (which are not cleared first).</summary>
    /// <exception cref="InvalidDataException">A package path is given twice; the rows before it stay.</exception>
    public void Initialize(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Log.Error("ResourceNameMap empty!!");
            return;
        }
        string[] lines = content.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            string[] fields = line.Split(PATTREN);
            if (fields.Length < 2)
            {
                Log.Error("splitArr length < 2 : " + line);
                continue;
            }
            Add(new ResourcesMapItem { assetbundleName = fields[0], assetName = fields[1] }, i + 1);
        }
    }

    /// <summary>The row of a package path; both outputs are null when there is none.</summary>
    public bool MapAssetPath(string? assetPath, out string? assetbundleName, out string? assetName)
    {
        assetbundleName = null;
        assetName = null;
        if (assetPath is null || !pathLookup.TryGetValue(assetPath, out var item)) return false;
        assetbundleName = item.assetbundleName;
        assetName = item.assetName;
        return true;
    }

    /// <summary>The bundle's package paths in file order; the same empty list for a bundle without rows.</summary>
    public IReadOnlyList<string> GetAllAssetNames(string? assetbundleName) =>
        assetbundleName is not null && assetsLookup.TryGetValue(assetbundleName, out var names) ? names : emptyList;

    public string? GetAssetBundleName(string? assetName) =>
        assetName is not null && assetbundleLookup.TryGetValue(assetName, out var bundle) ? bundle : null;

    private void Add(ResourcesMapItem item, int lineNumber)
    {
        if (!pathLookup.TryAdd(item.assetName, item))
            throw new InvalidDataException($"AssetsPathMapping: line {lineNumber}: package path \"{item.assetName}\" is already mapped to {pathLookup[item.assetName].assetbundleName}");
        if (!assetsLookup.TryGetValue(item.assetbundleName, out var names))
        {
            names = new List<string>();
            assetsLookup[item.assetbundleName] = names;
        }
        if (!names.Contains(item.assetName)) names.Add(item.assetName);
        assetbundleLookup.Add(item.assetName, item.assetbundleName);
    }
}
