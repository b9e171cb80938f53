namespace AssetBundles;

/// <summary>One row of the mapping file: a bundle name and the package path of one asset in it.</summary>
public sealed class ResourcesMapItem
{
    public string assetbundleName = "";
    public string assetName = "";
}
