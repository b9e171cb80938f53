namespace AssetBundles;

/// <summary>Fixed names of the resource system: folders, suffixes, the mapping file and its separator.</summary>
/// <remarks>Several constants name authoring-tool files and are read by nothing at run time; they stay for the scripts.</remarks>
public static class AssetBundleConfig
{
    public const string localSvrAppPath = "Editor/AssetBundle/LocalServer/AssetBundleServer.exe";
    public const string AssetBundlesFolderName = "AssetBundles";
    public const string AssetBundleSuffix = ".assetbundle";
    public const string AssetsFolderName = "AssetsPackage";
    public const string ChannelFolderName = "Channel";
    public const string AssetsPathMapFileName = "AssetsMap.bytes";
    public const string VariantsMapFileName = "VariantsMap.bytes";
    public const string AssetBundleServerUrlFileName = "AssetBundleServerUrl.txt";
    public const string VariantMapParttren = "Variant";
    public const string CommonMapPattren = ",";
}
