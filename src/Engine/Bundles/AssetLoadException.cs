namespace GameShell.Engine.Bundles;

/// <summary>An entry of an open bundle whose payload does not decode; the message names the bundle, the asset and the fault.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string bundleName, string assetPath, string fault, Exception? inner = null)
        : base($"bundle {bundleName}: asset {assetPath} cannot be loaded: {fault}", inner)
    {
        BundleName = bundleName;
        AssetPath = assetPath;
    }

    public string BundleName { get; }
    public string AssetPath { get; }
}
