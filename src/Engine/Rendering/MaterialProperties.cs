using System.Numerics;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>
/// What a mesh is drawn with: a shader by name and its colour, float and texture properties by name.
/// The material asset owns one; instances copy it so edits act on one renderer only.
/// </summary>
public sealed class MaterialProperties
{
    /// <summary>Property names the default shader reads.</summary>
    public const string ColorName = "_Color";
    public const string MainTextureName = "_MainTex";

    private readonly Dictionary<string, Vector4> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public MaterialProperties(string? shaderName = null) => ShaderName = shaderName;

    /// <summary>None, or a name the backend does not know, draws with the default shader.</summary>
    public string? ShaderName { get; set; }

    public MaterialPropertyView<Vector4> Colors => new(_colors);
    public MaterialPropertyView<float> Floats => new(_floats);
    public MaterialPropertyView<Texture?> Textures => new(_textures);

    public void SetColor(string name, Vector4 value) => _colors[name] = value;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public bool TryGetColor(string name, out Vector4 value) => _colors.TryGetValue(name, out value);
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool TryGetTexture(string name, out Texture? value) => _textures.TryGetValue(name, out value);

    /// <summary>The value, or zero when the property was never set (as shaders read unset uniforms).</summary>
    public Vector4 GetColor(string name) => _colors.GetValueOrDefault(name);
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    internal Dictionary<string, Vector4> ColorTable => _colors;
    internal Dictionary<string, float> FloatTable => _floats;
    internal Dictionary<string, Texture?> TextureTable => _textures;

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>A separate copy with the same shader and values.</summary>
    public MaterialProperties Clone()
    {
        var copy = new MaterialProperties(ShaderName);
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _textures) copy._textures[k] = v;
        return copy;
    }
}
