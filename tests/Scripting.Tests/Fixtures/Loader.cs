namespace GameShell.Scripting.Tests.Fixtures;

/// <summary>Stands for a host type with a fixed script namespace (registered as AssetBundles.Loader).</summary>
public sealed class Loader
{
    public static bool MapAssetPath(string assetPath, out string bundleName, out string assetName)
    {
        int slash = assetPath.IndexOf('/');
        if (slash < 0)
        {
            bundleName = "";
            assetName = "";
            return false;
        }
        bundleName = assetPath[..slash].ToLowerInvariant() + ".assetbundle";
        assetName = assetPath;
        return true;
    }

    public static int Bump(ref int value, int by)
    {
        value += by;
        return value;
    }
}
