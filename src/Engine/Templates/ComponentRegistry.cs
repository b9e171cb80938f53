using GameShell.Engine.Core;

namespace GameShell.Engine.Templates;

/// <summary>Component types a template may name. Templates never load arbitrary types: only what is registered here exists.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    /// <summary>The registry shared by the engine and the shell; each registers its component types at start.</summary>
    public static ComponentRegistry Default { get; } = new();

    public ComponentRegistry Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    public ComponentRegistry Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"ComponentRegistry: {type.FullName} is not a concrete component type with a parameterless constructor", nameof(type));
        lock (_byName) _byName[name ?? type.Name] = type;
        return this;
    }

    public bool TryGet(string name, out Type type)
    {
        lock (_byName) return _byName.TryGetValue(name, out type!);
    }

    public IReadOnlyCollection<string> Names
    {
        get { lock (_byName) return _byName.Keys.ToArray(); }
    }
}
