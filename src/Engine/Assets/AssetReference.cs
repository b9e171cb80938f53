using System.Text.Json;

namespace GameShell.Engine.Assets;

/// <summary>
/// A reference from a JSON asset (template, material) to another asset: any object with an "asset" member holding a package path,
/// optionally with "sprite" naming one sprite of a sprite atlas. Paths may carry the "Assets/AssetsPackage/" prefix; it is removed.
/// </summary>
public readonly record struct AssetReference(string PackagePath, string? SpriteName)
{
    public const string PackageRoot = "Assets/AssetsPackage/";

    /// <summary>The package path for a reference written either as a package path or as a full asset path.</summary>
    public static string ToPackagePath(string path) => path.StartsWith(PackageRoot, StringComparison.Ordinal) ? path[PackageRoot.Length..] : path;

    /// <summary>The reference an object holds, or null when it has no "asset" member.</summary>
    /// <exception cref="InvalidDataException">"asset" is not a non-empty string, or "sprite" is present and not one.</exception>
    public static AssetReference? FromObject(JsonElement obj)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty("asset", out var asset)) return null;
        if (asset.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(asset.GetString()))
            throw new InvalidDataException($"asset reference: \"asset\" must be a non-empty package path, found {asset}");
        string? sprite = null;
        if (obj.TryGetProperty("sprite", out var spriteValue) && spriteValue.ValueKind != JsonValueKind.Null)
        {
            if (spriteValue.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(spriteValue.GetString()))
                throw new InvalidDataException($"asset reference to {asset.GetString()}: \"sprite\" must be a non-empty name, found {spriteValue}");
            sprite = spriteValue.GetString();
        }
        return new AssetReference(ToPackagePath(asset.GetString()!), sprite);
    }

    /// <summary>Every reference anywhere below <paramref name="element"/>, in document order.</summary>
    public static List<AssetReference> FindAll(JsonElement element)
    {
        var found = new List<AssetReference>();
        Collect(element, found);
        return found;
    }

    private static void Collect(JsonElement element, List<AssetReference> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                if (FromObject(element) is { } reference) found.Add(reference);
                foreach (var member in element.EnumerateObject()) Collect(member.Value, found);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Collect(item, found);
                break;
        }
    }

    public override string ToString() => SpriteName is null ? PackagePath : $"{PackagePath} (sprite {SpriteName})";
}
