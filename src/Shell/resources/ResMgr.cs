using System.Collections;
using AssetBundles;
using GameShell.Engine.Assets;
using GameShell.Engine.Platform;

/// <summary>A short way to the asset cache for the shell and the scripts, and the scene's material references.</summary>
public class ResMgr : ComponentSingleton<ResMgr>
{
    /// <summary>Greys out an image; set in the scene.</summary>
    public Material? imaGrayMaterial;

    /// <summary>What <see cref="findMaterial"/> searches; set in the scene.</summary>
    public Material?[]? materials;

    /// <summary>The cached asset of a package path; <paramref name="type_name"/> only names the expected kind in the log line.</summary>
    public Asset? GetAssetCache(string name, string type_name)
    {
        Log.Info("GetAssetCache:" + name + "-" + type_name);
        return AssetBundleManager.Instance.GetAssetCache(name);
    }

    /// <summary>Loads a bundle and calls <paramref name="end_func"/> in the frame its assets are in the cache.</summary>
    public void LoadAssetBundleAsync(string assetbundleName, Action end_func)
    {
        ArgumentNullException.ThrowIfNull(end_func);
        StartTask(IE_LoadAssetBundleAsync(assetbundleName, end_func));
    }

    private IEnumerator IE_LoadAssetBundleAsync(string assetbundleName, Action end_func)
    {
        yield return AssetBundleManager.Instance.LoadAssetBundleAsync(assetbundleName);
        end_func();
    }

    /// <summary>The first material of <see cref="materials"/> named exactly <paramref name="name"/>, or none.</summary>
    /// <exception cref="InvalidOperationException">No materials were assigned.</exception>
    public Material? findMaterial(string name)
    {
        if (materials is null) throw new InvalidOperationException("findMaterial: ResMgr.materials is not assigned");
        foreach (var material in materials)
        {
            if (material is not null && material.Name == name) return material;
        }
        return null;
    }
}
