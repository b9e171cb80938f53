using GameShell.Engine.Platform;

namespace GameShell.Engine.Assets;

/// <summary>Data asset types a bundle or the resource folder may name; only what is registered here can be read.</summary>
public sealed class DataAssetRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>The registry of the current context (the program's, shared by the engine and the shell); each registers its data asset types at start.</summary>
    public static DataAssetRegistry Default => GameContext.Current.GetOrAddShared(static () => new DataAssetRegistry());

    public DataAssetRegistry Register<T>(string? name = null) where T : DataAsset, new()
    {
        lock (_byName) _byName[name ?? typeof(T).Name] = typeof(T);
        return this;
    }

    public bool TryGet(string name, out Type type)
    {
        lock (_byName) return _byName.TryGetValue(name, out type!);
    }

    /// <summary>The name <paramref name="type"/> is registered under; null when it is not registered.</summary>
    public string? NameOf(Type type)
    {
        lock (_byName) return _byName.FirstOrDefault(p => p.Value == type).Key;
    }
}
