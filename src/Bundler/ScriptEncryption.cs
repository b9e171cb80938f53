using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using Security;

namespace GameShell.Bundler;

/// <summary>
/// Stores Lua sources encrypted: each becomes a "LuaAsset" data asset (encode true, data = XXTEA of the source under
/// the script key) at the same package path, so the program's loader finds it where the plain text would be.
/// </summary>
internal static class ScriptEncryption
{
    public const string AssetTypeName = "LuaAsset";

    /// <exception cref="ContentBuildException">The key is empty or not printable ASCII.</exception>
    public static void CheckKey(string key)
    {
        // The key itself stays out of every message: it is a secret.
        if (key.Length == 0) throw new ContentBuildException("the script key is empty");
        if (!key.All(c => c is >= ' ' and <= '~')) throw new ContentBuildException("the script key must be printable ASCII text");
    }

    public static List<PreparedAsset> Apply(List<PreparedAsset> assets, string key)
    {
        CheckKey(key);
        return assets.Select(a => IsLuaSource(a.Source) ? Encrypt(a, key) : a).ToList();
    }

    private static bool IsLuaSource(SourceAsset source) =>
        source.Type == BundleAssetType.Text && source.SourcePath.EndsWith(".lua", StringComparison.OrdinalIgnoreCase);

    private static PreparedAsset Encrypt(PreparedAsset asset, string key)
    {
        var payload = DataAsset.WriteJson(AssetTypeName, [
            new("encode", true),
            new("data", XXTEA.Encrypt(asset.Payload, key)),
        ]);
        return asset with { Source = asset.Source with { Type = BundleAssetType.Data }, Payload = payload };
    }
}
