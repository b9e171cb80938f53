using System.Numerics;
using System.Text.Json;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Assets;

/// <summary>
/// A shader name with colour, float and texture properties by name. Colours are RGBA floats.
/// Stored form (".mat.json"):
/// <code>{ "shader": "Unlit/Texture", "colors": { "_MainCol": [1,1,1,1] }, "floats": { "_Opacity": 1 },
///   "textures": { "_MainTex": { "asset": "Role/hero.png" } } }</code>
/// Texture members are asset references; they stay unresolved in <see cref="TextureReferences"/> until <see cref="ResolveTextures"/>.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>Render queues from this one up draw after the opaque ones, back to front, blended.</summary>
    public const int TransparentQueue = 3000;

    private readonly MaterialProperties _properties;
    private readonly Dictionary<string, Vector4> _colors;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Texture?> _textures;
    private readonly Dictionary<string, AssetReference> _textureReferences;

    public Material(string name, string shaderName) : base(name)
    {
        _properties = new MaterialProperties(shaderName ?? "");
        _colors = _properties.ColorTable;
        _floats = _properties.FloatTable;
        _textures = _properties.TextureTable;
        _textureReferences = new(StringComparer.Ordinal);
    }

    public Material(Shader shader) : this("", shader.Name) { }

    /// <summary>An independent copy: same name, shader and property values (textures are shared, not copied).</summary>
    public Material(Material other) : base(other.Name)
    {
        _properties = other._properties.Clone();
        _colors = _properties.ColorTable;
        _floats = _properties.FloatTable;
        _textures = _properties.TextureTable;
        _textureReferences = new(other._textureReferences, StringComparer.Ordinal);
        RenderQueue = other.RenderQueue;
    }

    public string ShaderName
    {
        get => _properties.ShaderName ?? "";
        set => _properties.ShaderName = value ?? "";
    }

    /// <summary>The values a backend draws with; the same object for the material's whole life.</summary>
    public MaterialProperties Properties => _properties;

    /// <summary>
    /// Draw order class: below <see cref="TransparentQueue"/> opaque, from it up transparent. -1 (the default) decides
    /// by the values: transparent when "_Opacity" is below 1 or the main colour's alpha is.
    /// </summary>
    public int RenderQueue { get; set; } = -1;

    /// <summary>Drawn in the transparent pass (after opaque meshes, back to front, blended).</summary>
    public bool IsTransparent
    {
        get
        {
            if (RenderQueue >= 0) return RenderQueue >= TransparentQueue;
            if (_floats.TryGetValue("_Opacity", out float opacity) && opacity < 0.999f) return true;
            if (_colors.TryGetValue("_MainCol", out var main) && main.W < 0.999f) return true;
            return _colors.TryGetValue(MaterialProperties.ColorName, out var color) && color.W < 0.999f;
        }
    }

    /// <summary>The shader from the registry (the fallback when its name is unknown).</summary>
    public Shader Shader
    {
        get => Shader.Find(ShaderName);
        set => ShaderName = value.Name;
    }

    public IReadOnlyDictionary<string, Vector4> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>Texture properties given as asset references and not yet resolved.</summary>
    public IReadOnlyDictionary<string, AssetReference> TextureReferences => _textureReferences;

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name) || _textureReferences.ContainsKey(name);

    public void SetColor(string name, Vector4 rgba) => _colors[name] = rgba;

    /// <summary>The colour, else its shader's default, else transparent black.</summary>
    public Vector4 GetColor(string name) =>
        _colors.TryGetValue(name, out var own) ? own : Shader.TryFind(ShaderName, out var shader) ? shader.Defaults.GetColor(name) : default;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The value, else its shader's default, else 0.</summary>
    public float GetFloat(string name) =>
        _floats.TryGetValue(name, out float own) ? own : Shader.TryFind(ShaderName, out var shader) ? shader.Defaults.GetFloat(name) : 0;

    public void SetTexture(string name, Texture? texture)
    {
        _textures[name] = texture;
        _textureReferences.Remove(name);
    }

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>
    /// Turns texture references into textures through <paramref name="lookup"/> (package path to asset): a texture is used as it is,
    /// a sprite or a sprite atlas gives its texture. References the lookup cannot answer stay unresolved.
    /// </summary>
    public void ResolveTextures(Func<string, Asset?> lookup)
    {
        foreach (var (property, reference) in _textureReferences.ToArray())
        {
            var texture = lookup(reference.PackagePath) switch
            {
                Texture t => t,
                Sprite s => s.Texture,
                SpriteAtlas a => reference.SpriteName is { } n ? a.GetSprite(n)?.Texture : a.Texture,
                _ => null,
            };
            if (texture is not null) SetTexture(property, texture);
        }
    }

    /// <summary>Reads the stored form.</summary>
    /// <exception cref="InvalidDataException">The document is not JSON of that form.</exception>
    public static Material FromJson(string name, ReadOnlyMemory<byte> utf8)
    {
        string what = $"material {name}";
        using var document = JsonReading.Parse(utf8, what);
        var root = JsonReading.RootObject(document, what);
        var material = new Material(name, JsonReading.RequireString(root, "shader", what));
        material.RenderQueue = (int)JsonReading.OptionalNumber(root, "renderQueue", -1, what);
        if (JsonReading.TryGet(root, "colors", JsonValueKind.Object, what, out var colors))
        {
            foreach (var p in colors.EnumerateObject())
            {
                // [r,g,b] is opaque; [r,g,b,a] as written.
                bool rgb = p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() == 3;
                var rgba = JsonReading.Vector(p.Value, rgb ? 3 : 4, $"{what} colour {p.Name}");
                material.SetColor(p.Name, rgb ? rgba with { W = 1 } : rgba);
            }
        }
        if (JsonReading.TryGet(root, "floats", JsonValueKind.Object, what, out var floats))
        {
            foreach (var p in floats.EnumerateObject()) material.SetFloat(p.Name, JsonReading.Number(p.Value, $"{what} float {p.Name}"));
        }
        if (JsonReading.TryGet(root, "textures", JsonValueKind.Object, what, out var textures))
        {
            foreach (var p in textures.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Null) { material.SetTexture(p.Name, null); continue; }
                AssetReference? reference;
                try { reference = AssetReference.FromObject(p.Value); }
                catch (InvalidDataException ex) { throw new InvalidDataException($"{what} texture {p.Name}: {ex.Message}", ex); }
                material._textureReferences[p.Name] = reference ?? throw new InvalidDataException($"{what} texture {p.Name}: expected null or an object with \"asset\"");
            }
        }
        return material;
    }
}
