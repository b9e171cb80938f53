using GameShell.Engine.Bundles;
using GameShell.Engine.Platform;

namespace AssetBundles;

/// <summary>
/// The build's manifest as loaded from the manifest bundle: bundle names, dependencies and hashes, with empty answers
/// while none is loaded. The manager owns one per initialization; the scripts may make their own to compare builds.
/// </summary>
public class Manifest
{
    private const string assetName = BundleManifest.AssetName;

    private BundleManifest? manifest;
    private byte[]? manifestBytes;
    private readonly string[] emptyStringArray = [];

    public Manifest()
    {
        AssetbundleName = AssetBundleManager.ManifestBundleName ?? "";
        if (AssetbundleName.Length == 0) Log.Error("You should set ManifestBundleName first!");
    }

    /// <summary>File name of the manifest bundle: the package name, without suffix.</summary>
    public string AssetbundleName { get; private set; }

    public BundleManifest? assetbundleManifest => manifest;

    public int Length => manifest?.Count ?? 0;

    /// <summary>Takes the manifest asset out of an opened manifest bundle; a bundle without a readable one leaves none loaded.</summary>
    public void LoadFromAssetbundle(Bundle? assetbundle)
    {
        if (assetbundle is null)
        {
            Log.Error("Manifest LoadFromAssetbundle assetbundle null!");
            return;
        }
        try
        {
            manifest = assetbundle.LoadAsset<BundleManifest>(assetName);
        }
        catch (AssetLoadException ex)
        {
            manifest = null;
            Log.Error("Manifest LoadFromAssetbundle: " + ex.Message);
        }
    }

    public string[] GetAllAssetBundleNames() => manifest?.GetAllAssetBundleNames() ?? emptyStringArray;

    public string[] GetAllAssetBundlesWithVariant() => manifest?.GetAllAssetBundlesWithVariant() ?? emptyStringArray;

    public string[] GetAllDependencies(string assetbundleName) => manifest?.GetAllDependencies(assetbundleName) ?? emptyStringArray;

    public string[] GetDirectDependencies(string assetbundleName) => manifest?.GetDirectDependencies(assetbundleName) ?? emptyStringArray;

    public Hash128 GetAssetBundleHash(string name) => manifest?.GetAssetBundleHash(name) ?? Hash128.Zero;

    /// <summary>Bundles of <paramref name="other"/> that this manifest lacks or lists with another hash, in the other's order.</summary>
    public List<string> CompareTo(Manifest other)
    {
        var changed = new List<string>();
        if (other?.assetbundleManifest is null) return changed;
        string[] mine = GetAllAssetBundleNames();
        foreach (string name in other.GetAllAssetBundleNames())
        {
            int at = Array.IndexOf(mine, name);
            if (at < 0 || GetAssetBundleHash(mine[at]) != other.GetAssetBundleHash(name)) changed.Add(name);
        }
        return changed;
    }

    /// <summary>Keeps a reference to raw manifest bundle bytes for <see cref="SaveToDiskCahce"/>.</summary>
    public void SaveBytes(byte[]? bytes) => manifestBytes = bytes;

    /// <summary>Writes the kept bytes as the manifest bundle's file in the persistent bundle folder.</summary>
    public void SaveToDiskCahce()
    {
        if (manifestBytes is null || manifestBytes.Length == 0) return;
        // The name comes from the package name file; it must not lead the write out of the bundle folder.
        if (!IsPlainFileName(AssetbundleName))
        {
            Log.Error("SaveToDiskCahce: the manifest bundle name \"" + AssetbundleName + "\" is not a plain file name");
            return;
        }
        GameUtility.SafeWriteAllBytes(AssetBundleUtility.GetPersistentDataPath(AssetbundleName), manifestBytes);
    }

    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name is not ("." or "..") && name.IndexOfAny(['/', '\\']) < 0 && !Path.IsPathRooted(name);
}
