using System.Collections;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Platform;
using GameShell.Engine.Templates;

namespace AssetBundles;

/// <summary>
/// The centre of the resource system. Runs every file request through one queue (at most five fetching), opens bundles
/// with their dependencies, counts references, extracts every mapped asset of a freshly loaded bundle into the asset
/// cache and closes the bundle again unless it is resident. Consumers take assets from the cache by package path.
/// It owns its tables, the bundles in its bundle cache and the assets in its asset cache; loaders and noCache requesters
/// it hands out belong to the caller. Main thread only.
/// </summary>
public partial class AssetBundleManager : ComponentSingleton<AssetBundleManager>
{
    private const int MAX_ASSETBUNDLE_CREATE_NUM = 5;

    private Manifest? manifest;
    private AssetsPathMapping? assetsPathMapping;
    private readonly HashSet<string> assetbundleResident = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bundle?> assetbundlesCaching = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> assetbundleRefCount = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset?> assetsCaching = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResourceWebRequester> webRequesting = new(StringComparer.Ordinal);
    private readonly Queue<ResourceWebRequester> webRequesterQueue = new();
    private readonly List<ResourceWebRequester> prosessingWebRequester = new();
    private readonly List<AssetBundleAsyncLoader> prosessingAssetBundleAsyncLoader = new();
    private readonly List<AssetAsyncLoader> prosessingAssetAsyncLoader = new();
    private string? _DownloadUrl = "http://127.0.0.1:8000/remote/";
    private AssetCacheResolver? resolver;
    private readonly List<string> unusedScratch = new();

    /// <summary>File name of the manifest bundle (the package name); set before <see cref="Initialize"/>.</summary>
    public static string? ManifestBundleName
    {
        get => ManifestBundleNameKey.Value;
        set => ManifestBundleNameKey.Value = value;
    }

    private static readonly ContextKey<string?> ManifestBundleNameKey = new("AssetBundleManager.ManifestBundleName", null);

    public Manifest? curManifest => manifest;

    /// <summary>Base URL of <see cref="DownloadAssetFileAsync"/>; the file path is appended without a separator.</summary>
    public string? DownloadUrl
    {
        get => _DownloadUrl;
        set => _DownloadUrl = value;
    }

    /// <summary>Answers templates' asset references from the asset cache.</summary>
    public IAssetResolver AssetResolver => resolver ??= new AssetCacheResolver(this);

    /// <summary>Finishes at once.</summary>
    public IEnumerator LoadUIAssetTest()
    {
        yield break;
    }

    public void SetAssetBundleResident(string assetbundleName, bool resident)
    {
        Log.Info("SetAssetBundleResident : " + assetbundleName + ", " + (resident ? "True" : "False"));
        if (resident) assetbundleResident.Add(assetbundleName);
        else assetbundleResident.Remove(assetbundleName);
    }

    public bool IsAssetBundleResident(string assebundleName) => assetbundleResident.Contains(assebundleName);

    /// <summary>Whether the bundle counts as loaded, also when its load failed and none is cached.</summary>
    public bool IsAssetBundleLoaded(string assetbundleName) => assetbundlesCaching.ContainsKey(assetbundleName);

    public Bundle? GetAssetBundleCache(string assetbundleName) => assetbundlesCaching.GetValueOrDefault(assetbundleName);

    protected internal void AddAssetBundleCache(string assetbundleName, Bundle? assetbundle) => assetbundlesCaching[assetbundleName] = assetbundle;

    protected internal void RemoveAssetBundleCache(string assetbundleName) => assetbundlesCaching.Remove(assetbundleName);

    /// <summary>Whether the package path is cached, also when the cached asset is none.</summary>
    public bool IsAssetLoaded(string assetName) => assetsCaching.ContainsKey(assetName);

    public Asset? GetAssetCache(string assetName) => assetsCaching.GetValueOrDefault(assetName);

    public void AddAssetCache(string assetName, Asset? asset) => assetsCaching[assetName] = asset;

    /// <summary>Loads every package path the mapping lists for a loaded bundle into the asset cache; cached paths are kept.</summary>
    public void AddAssetbundleAssetsCache(string assetbundleName)
    {
        if (!IsAssetBundleLoaded(assetbundleName))
        {
            Log.Error("Try to add assets cache from unloaded assetbundle : " + assetbundleName);
            return;
        }
        if (assetsPathMapping is null) return;
        var bundle = assetbundlesCaching[assetbundleName];
        var names = assetsPathMapping.GetAllAssetNames(assetbundleName);
        for (int i = 0; i < names.Count; i++)
        {
            string packagePath = names[i];
            if (assetsCaching.ContainsKey(packagePath)) continue;
            assetsCaching[packagePath] = bundle is null ? null : LoadForCache(bundle, packagePath);
        }
    }

    public void ClearAssetsCache() => assetsCaching.Clear();

    protected internal int GetReferenceCount(string assetbundleName) => assetbundleRefCount.GetValueOrDefault(assetbundleName);

    protected internal int IncreaseReferenceCount(string assetbundleName) => assetbundleRefCount[assetbundleName] = GetReferenceCount(assetbundleName) + 1;

    protected internal int DecreaseReferenceCount(string assetbundleName) => assetbundleRefCount[assetbundleName] = GetReferenceCount(assetbundleName) - 1;

    public bool MapAssetPath(string assetPath, out string? assetbundleName, out string? assetName)
    {
        assetbundleName = null;
        assetName = null;
        return assetsPathMapping is not null && assetsPathMapping.MapAssetPath(assetPath, out assetbundleName, out assetName);
    }

    /// <summary>
    /// The asset of a package path from the open bundle that the mapping names for it, also when it never went into the
    /// asset cache (the assets of a dependency); none when the bundle is not open or the asset does not decode.
    /// </summary>
    public Asset? LoadFromOpenBundle(string packagePath)
    {
        if (!MapAssetPath(packagePath, out var bundleName, out var assetName) || GetAssetBundleCache(bundleName!) is not { } bundle) return null;
        return LoadForCache(bundle, assetName!);
    }

    // An asset that does not decode (or a bundle closed behind the manager's back) is cached as none, like the assets of a bundle that does not open.
    private static Asset? LoadForCache(Bundle bundle, string packagePath)
    {
        try
        {
            return bundle.LoadAsset(AssetBundleUtility.PackageRoot + packagePath);
        }
        catch (Exception ex) when (ex is AssetLoadException or InvalidOperationException)
        {
            Log.Error("AddAssetbundleAssetsCache: " + ex.Message);
            return null;
        }
    }
}
