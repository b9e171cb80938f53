using System.Runtime.CompilerServices;
using GameShell.Engine.Assets;
using GameShell.Engine.Templates;

namespace AssetBundles;

/// <summary>
/// Answers templates' asset references from the manager's asset cache, else from the open bundle that holds the asset
/// (a dependency's assets are not cached): a package path gives its asset, a sprite
/// name picks that sprite of a cached atlas, a plain texture where a sprite is wanted gives a sprite of the whole texture.
/// </summary>
public sealed class AssetCacheResolver(AssetBundleManager manager) : IAssetResolver
{
    // Whole-texture sprites made here, one per texture, living as long as their texture.
    private readonly ConditionalWeakTable<Texture, Sprite> wholeTextureSprites = new();

    public Asset? Resolve(string packagePath, string? subAsset, Type expectedType)
    {
        var asset = Find(AssetReference.ToPackagePath(packagePath));
        if (asset is null) return null;
        if (subAsset is not null) return (asset as SpriteAtlas)?.GetSprite(subAsset);
        if (asset is Texture texture && expectedType.IsAssignableFrom(typeof(Sprite)) && !expectedType.IsInstanceOfType(texture))
            return wholeTextureSprites.GetValue(texture, static t => new Sprite(t.Name, t));
        if (asset is Material { TextureReferences.Count: > 0 } material) material.ResolveTextures(Find);
        return asset;
    }

    private Asset? Find(string packagePath)
    {
        var asset = manager.GetAssetCache(packagePath);
        if (asset is not { IsAlive: true }) asset = manager.LoadFromOpenBundle(packagePath);
        return asset is { IsAlive: true } ? asset : null;
    }
}
