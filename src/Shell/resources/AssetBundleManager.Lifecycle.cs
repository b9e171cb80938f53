using System.Collections;
using System.Diagnostics;
using System.Globalization;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Platform;

namespace AssetBundles;

// Initialization (manifest, mapping, resident set) and cleanup (every bundle and asset let go).
public partial class AssetBundleManager
{
    /// <summary>
    /// Loads the manifest and the mapping and marks every bundle that two or more others need as resident. Both bundles
    /// are required: when either cannot be opened the task stops with an error and the later steps do not run.
    /// </summary>
    public IEnumerator Initialize()
    {
        manifest = new Manifest();
        assetsPathMapping = new AssetsPathMapping();
        if (manifest.AssetbundleName.Length == 0)
            throw new InvalidOperationException("Initialize: no manifest bundle name; set ManifestBundleName first");
        var manifestRequest = RequestAssetBundleAsync(manifest.AssetbundleName);
        var mappingRequest = RequestAssetBundleAsync(assetsPathMapping.AssetbundleName);
        yield return manifestRequest;

        var manifestBundle = manifestRequest.assetbundle;
        manifest.LoadFromAssetbundle(manifestBundle);
        manifestBundle?.Close(false);
        string manifestUrl = manifestRequest.url!;
        manifestRequest.Dispose();
        if (manifestBundle is null)
        {
            // The mapping request is still in the pass; it is let go once it is done.
            yield return mappingRequest;
            mappingRequest.Dispose();
            throw new InvalidOperationException("Initialize: the manifest bundle " + manifest.AssetbundleName + " cannot be opened from " + manifestUrl);
        }
        yield return mappingRequest;

        var mappingBundle = mappingRequest.assetbundle;
        string mappingUrl = mappingRequest.url!;
        try
        {
            if (mappingBundle is not null) LoadMapping(mappingBundle);
        }
        finally
        {
            mappingBundle?.Close(true);
            mappingRequest.Dispose();
        }
        if (mappingBundle is null)
            throw new InvalidOperationException("Initialize: the mapping bundle " + assetsPathMapping.AssetbundleName + " cannot be opened from " + mappingUrl);
        ComputeResidency();
    }

    /// <summary>
    /// Waits for the started requests and every loader, then lets go of every asset and bundle, the counts and the resident set.
    /// The manifest, the mapping and requests not yet started are kept, so loads go on afterwards.
    /// </summary>
    public IEnumerator Cleanup()
    {
        while (prosessingWebRequester.Count > 0) yield return null;
        while (prosessingAssetBundleAsyncLoader.Count > 0) yield return null;
        while (prosessingAssetAsyncLoader.Count > 0) yield return null;
        ClearAssetsCache();
        foreach (var bundle in assetbundlesCaching.Values) bundle?.Close(false);
        assetbundlesCaching.Clear();
        assetbundleRefCount.Clear();
        assetbundleResident.Clear();
    }

    private void LoadMapping(Bundle mappingBundle)
    {
        TextAsset? text;
        try { text = mappingBundle.LoadAsset<TextAsset>(assetsPathMapping!.AssetName); }
        catch (AssetLoadException ex)
        {
            Log.Error("Initialize: " + ex.Message);
            return;
        }
        if (text is not null) assetsPathMapping.Initialize(text.Text);
    }

    // A bundle that two or more others need, directly or not, stays open once opened.
    private void ComputeResidency()
    {
        var watch = Stopwatch.StartNew();
        Log.Info("Initialize:----------------------");
        string[] names = manifest!.GetAllAssetBundleNames();
        foreach (string bundle in names)
        {
            if (string.IsNullOrEmpty(bundle)) continue;
            Log.Info("Initialize:" + bundle);
            int users = 0;
            foreach (string other in names)
            {
                if (string.IsNullOrEmpty(other) || other == bundle) continue;
                if (Array.IndexOf(manifest.GetAllDependencies(other), bundle) < 0) continue;
                if (++users < 2) continue;
                SetAssetBundleResident(bundle, true);
                break;
            }
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AssetBundleResident Initialize use {0}ms", (long)watch.Elapsed.TotalMilliseconds));
    }
}
