namespace AssetBundles;

// Releasing references and closing bundles. Only a real bundle is closed; a failed load's empty entry stays until Cleanup.
public partial class AssetBundleManager
{
    /// <summary>Releases one reference; at zero, closes the bundle unless it is resident (or <paramref name="unloadResident"/>), then releases its dependencies.</summary>
    protected internal bool UnloadAssetBundle(string assetbundleName, bool unloadResident, bool unloadAllLoadedObjects)
    {
        if (GetReferenceCount(assetbundleName) < 1) return false;
        if (DecreaseReferenceCount(assetbundleName) > 0) return false;
        return CloseBundle(assetbundleName, unloadResident, unloadAllLoadedObjects);
    }

    public void UnloadAssetBundleDependencies(string assetbundleName)
    {
        if (manifest is null) return;
        foreach (string dependency in manifest.GetAllDependencies(assetbundleName))
        {
            if (!string.IsNullOrEmpty(dependency) && dependency != assetbundleName) UnloadAssetBundle(dependency, false, false);
        }
    }

    /// <summary>Closes one bundle whose count is zero, resident or not, and releases its dependencies; false while it is counted.</summary>
    public bool TryUnloadAssetBundle(string assetbundleName, bool unloadAllLoadedObjects)
    {
        if (GetReferenceCount(assetbundleName) > 0) return false;
        return CloseBundle(assetbundleName, true, unloadAllLoadedObjects);
    }

    /// <summary>Closes every bundle whose count is zero, repeating while a visit closed one (releases can bring more counts to zero).</summary>
    public void UnloadUnusedAssetBundles(bool unloadResident, bool unloadAllLoadedObjects)
    {
        bool closedAny;
        do
        {
            closedAny = false;
            // Closing releases dependencies, which changes the tables: walk a copy of the names.
            unusedScratch.Clear();
            unusedScratch.AddRange(assetbundlesCaching.Keys);
            foreach (string name in unusedScratch)
            {
                if (GetReferenceCount(name) <= 0 && CloseBundle(name, unloadResident, unloadAllLoadedObjects)) closedAny = true;
            }
        }
        while (closedAny);
        unusedScratch.Clear();
    }

    private bool CloseBundle(string assetbundleName, bool unloadResident, bool unloadAllLoadedObjects)
    {
        if (assetbundlesCaching.GetValueOrDefault(assetbundleName) is not { } bundle) return false;
        if (IsAssetBundleResident(assetbundleName) && !unloadResident) return false;
        bundle.Close(unloadAllLoadedObjects);
        RemoveAssetBundleCache(assetbundleName);
        UnloadAssetBundleDependencies(assetbundleName);
        return true;
    }
}
