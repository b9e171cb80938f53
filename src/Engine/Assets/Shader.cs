using System.Collections.Concurrent;
using GameShell.Engine.Platform;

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

    private Shader(string name, bool isFallback) : base(name) => IsFallback = isFallback;

    /// <summary>What a material draws with when its shader is unknown.</summary>
    public static Shader Fallback { get; } = new(FallbackName, isFallback: true);

    public bool IsFallback { get; }

    /// <summary>Adds a shader of that name (or returns the one already registered).</summary>
    public static Shader Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == FallbackName) return Fallback;
        return Registry.GetOrAdd(name, n => new Shader(n, isFallback: false));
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
