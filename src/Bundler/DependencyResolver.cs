/*
 * Derives the dependencies between bundles from the references between assets. Resolve indexes the
 * assets by package path, has Check look up and vet the target of each reference, and records an
 * edge when the target lies in another bundle. Reachable then follows those edges from each bundle
 * to get the full set. The first bad reference throws, so a result is returned only when all
 * references hold.
 */
using GameShell.Engine.Bundles;

namespace GameShell.Bundler;

/// <summary>Checks every asset reference against the content and turns them into bundle dependencies (direct, and all reachable), sorted by name.</summary>
internal static class DependencyResolver
{
    public static Dictionary<string, (IReadOnlyList<string> Direct, IReadOnlyList<string> All)> Resolve(IReadOnlyList<PreparedAsset> assets)
    {
        // ToDictionary throws on a repeated key, so package paths must be unique by now, those
        // made by the model importer included.
        var byPath = assets.ToDictionary(a => a.Source.PackagePath, StringComparer.Ordinal);
        // Each bundle gets a set, even an empty one. Targets come from the same asset list, so
        // looking up direct[bundle] in Reachable always finds an entry.
        var direct = assets.Select(a => a.Source.BundleName).Distinct().ToDictionary(b => b, _ => new SortedSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            foreach (var reference in asset.References)
            {
                var target = Check(asset, reference, byPath);
                if (target.Source.BundleName != asset.Source.BundleName) direct[asset.Source.BundleName].Add(target.Source.BundleName);
            }
        }
        return direct.ToDictionary(
            p => p.Key,
            p => ((IReadOnlyList<string>)p.Value.ToList(), (IReadOnlyList<string>)Reachable(p.Key, direct)),
            StringComparer.Ordinal);
    }

    private static PreparedAsset Check(PreparedAsset asset, Engine.Assets.AssetReference reference, Dictionary<string, PreparedAsset> byPath)
    {
        if (!byPath.TryGetValue(reference.PackagePath, out var target))
            throw new ContentBuildException($"refers to {reference.PackagePath}, which is not an asset of this content", asset.Source.DisplayPath);
        // Applies only when the reference names a sprite. Comparing with true lets one test cover
        // both a target without a sprite list and a list that lacks the name.
        if (reference.SpriteName is { } sprite && target.SpriteNames?.Contains(sprite) != true)
        {
            string why = target.SpriteNames is null ? "which is not a sprite atlas" : "which has no such sprite";
            throw new ContentBuildException($"refers to sprite {sprite} of {reference.PackagePath}, {why}", asset.Source.DisplayPath);
        }
        if (asset.Source.Type == BundleAssetType.Material && target.Source.Type is not (BundleAssetType.Texture or BundleAssetType.SpriteAtlas))
            throw new ContentBuildException($"uses {reference.PackagePath} as a texture, but it is a {target.Source.Type}", asset.Source.DisplayPath);
        return target;
    }

    /// <summary>
    /// Copes with cycles: with ui -&gt; common -&gt; ui, the result for ui is just common. The seen
    /// set stops repeated visits, and the start bundle is never listed as its own dependency.
    /// </summary>
    private static List<string> Reachable(string start, Dictionary<string, SortedSet<string>> direct)
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>(direct[start]);
        while (pending.TryPop(out var bundle))
        {
            if (bundle == start || !seen.Add(bundle)) continue;
            foreach (var next in direct[bundle]) pending.Push(next);
        }
        return seen.ToList();
    }
}
