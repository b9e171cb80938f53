using System.Collections.Concurrent;
using System.Text.Json;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Templates;

/// <summary>Component types a template may name. Templates never load arbitrary types: only what is registered here exists.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, Func<JsonElement, object?>> _converters = new();

    /// <summary>The registry of the current context (the program's, shared by the engine and the shell); each registers its component types at start.</summary>
    public static ComponentRegistry Default => GameContext.Current.GetOrAddShared(static () => new ComponentRegistry());

    /// <summary>Teaches templates instantiated with this registry to read a value type they cannot read on their own.</summary>
    public ComponentRegistry RegisterConverter(Type type, Func<JsonElement, object?> convert)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(convert);
        _converters[type] = convert;
        return this;
    }

    internal bool TryGetConverter(Type type, out Func<JsonElement, object?> convert) => _converters.TryGetValue(type, out convert!);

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
