using System.Collections.Concurrent;
using GameShell.Engine.Platform;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Assets;

/// <summary>
/// A shader known by name. The registry is process-wide: backends register what they can draw at start-up,
/// materials look shaders up by name. Unknown names resolve to <see cref="Fallback"/> with one warning per name.
/// </summary>
public sealed class Shader : Asset
{
    public const string FallbackName = "Hidden/Fallback";

    private static readonly ConcurrentDictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, bool> Warned = new(StringComparer.Ordinal);

    // The built-in shaders are known in every mode, before any backend registers its own.
    static Shader() => BuiltInShaders.Register(BuiltInShaders.DefaultRimLightName);

    private Shader(string name, bool isFallback, MaterialProperties? defaults) : base(name)
    {
        IsFallback = isFallback;
        Defaults = defaults ?? new MaterialProperties(name);
    }

    /// <summary>What a material draws with when its shader is unknown.</summary>
    public static Shader Fallback { get; } = new(FallbackName, isFallback: true, null);

    public bool IsFallback { get; }

    /// <summary>What a material of this shader reads for a property it does not set itself. Do not edit.</summary>
    public MaterialProperties Defaults { get; }

    /// <summary>Adds a shader of that name with the property values materials fall back to (or returns the one already registered).</summary>
    public static Shader Register(string name, MaterialProperties? defaults = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == FallbackName) return Fallback;
        return Registry.GetOrAdd(name, n => new Shader(n, isFallback: false, defaults?.Clone()));
    }

    public static bool TryFind(string name, out Shader shader)
    {
        if (name == FallbackName) { shader = Fallback; return true; }
        return Registry.TryGetValue(name ?? "", out shader!);
    }

    /// <summary>The registered shader, or <see cref="Fallback"/> after a warning the first time a name is missed.</summary>
    public static Shader Find(string name)
    {
        if (TryFind(name, out var shader)) return shader;
        if (Warned.TryAdd(name ?? "", true)) Log.Warning($"Shader.Find: no shader named \"{name}\", using {FallbackName}");
        return Fallback;
    }
}
