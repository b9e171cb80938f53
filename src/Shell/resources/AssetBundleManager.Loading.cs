using GameShell.Engine.Platform;

namespace AssetBundles;

// Loads: a bundle with its dependencies, one asset riding on its bundle's load.
public partial class AssetBundleManager
{
    /// <summary>
    /// Opens a bundle with its dependencies. The bundle gets a reference for its request and one for the loader; each
    /// dependency one for the request this creates and one more. The caller waits on the loader and disposes it.
    /// </summary>
    public BaseAssetBundleAsyncLoader LoadAssetBundleAsync(string assetbundleName)
    {
        var loader = AssetBundleAsyncLoader.Get();
        prosessingAssetBundleAsyncLoader.Add(loader);
        string[]? dependencies = null;
        if (manifest is not null)
        {
            dependencies = manifest.GetAllDependencies(assetbundleName);
            foreach (string dependency in dependencies)
            {
                if (string.IsNullOrEmpty(dependency) || dependency == assetbundleName) continue;
                CreateAssetBundleAsync(dependency);
                IncreaseReferenceCount(dependency);
            }
        }
        loader.Init(assetbundleName, dependencies);
        CreateAssetBundleAsync(assetbundleName);
        IncreaseReferenceCount(assetbundleName);
        return loader;
    }

    /// <summary>Loads one asset by package path; none when the mapping does not know it. The caller disposes the loader.</summary>
    public BaseAssetAsyncLoader? LoadAssetAsync(string assetPath, Type? assetType = null)
    {
        if (!MapAssetPath(assetPath, out string? assetbundleName, out string? assetName))
        {
            Log.Error("No assetbundle at asset path :" + assetPath);
            return null;
        }
        var loader = AssetAsyncLoader.Get();
        prosessingAssetAsyncLoader.Add(loader);
        if (assetsCaching.TryGetValue(assetName!, out var cached)) loader.Init(assetName!, cached);
        else loader.Init(assetName!, LoadAssetBundleAsync(assetbundleName!));
        return loader;
    }
}
