using GameShell.Engine.Assets;
using GameShell.Engine.Core;

/// <summary>
/// The name search of the UI panel components: the first live entry whose name, lower-cased, equals the searched
/// name lower-cased. Objects and assets are named by their own name, components by their object's.
/// </summary>
internal static class UiNameSearch
{
    public static T? Find<T>(List<T?>? list, string? name) where T : class
    {
        if (list is null || name is null) return null;
        string wanted = name.ToLowerInvariant();
        foreach (var entry in list)
        {
            string? entryName = NameOf(entry);
            if (entryName is not null && string.Equals(entryName.ToLowerInvariant(), wanted, StringComparison.Ordinal)) return entry;
        }
        return null;
    }

    /// <summary>The entry's name; null for a missing or destroyed entry, which the search skips.</summary>
    private static string? NameOf(object? entry) => entry switch
    {
        SceneObject { IsAlive: true } o => o.Name,
        Component { IsAlive: true } c => c.SceneObject.Name,
        Asset { IsAlive: true } a => a.Name,
        _ => null,
    };
}
