using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace GameShell.Engine.Raylib;

/// <summary>
/// Mesh shaders by name, compiled on first use, and the materials that carry them. Owns the shaders and materials;
/// textures bound to them stay owned by the texture cache. Unknown or broken shaders draw with the default shader.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    private const int MaxTextures = 4;

    private sealed class Program
    {
        public Material Material;
        public ShaderDefinition? Definition;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, ShaderDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Program> _programs = new(StringComparer.Ordinal);
    private readonly TextureCache _textures;
    private readonly BackendLog _log;
    private readonly Texture2D _white;
    private Program? _default;

    public ShaderLibrary(TextureCache textures, BackendLog log)
    {
        _textures = textures; _log = log;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Register(string name, ShaderDefinition definition)
    {
        if (definition.TextureNames.Count > MaxTextures) throw new ArgumentException($"shader {name}: at most {MaxTextures} textures", nameof(definition));
        _definitions[name] = definition;
        if (_programs.Remove(name, out var old)) Unload(old);
    }

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>The material to draw <paramref name="properties"/> with, its uniforms and textures set.</summary>
    public Material Prepare(MaterialProperties? properties)
    {
        var program = Resolve(properties?.ShaderName);
        if (program.Definition is not { } definition)
        {
            PrepareDefault(program, properties);
            return program.Material;
        }
        SetUniforms(program, definition.Defaults);
        if (properties is not null) SetUniforms(program, properties);
        for (int i = 0; i < definition.TextureNames.Count; i++)
        {
            string name = definition.TextureNames[i];
            var texture = properties is not null && properties.TryGetTexture(name, out var own) ? own : definition.Defaults.GetTexture(name);
            program.Material.Maps[i].Texture = Gpu(texture);
        }
        return program.Material;
    }

    private void PrepareDefault(Program program, MaterialProperties? properties)
    {
        var color = Vector4.One;
        Texture? texture = null;
        if (properties is not null)
        {
            if (!properties.TryGetColor(MaterialProperties.ColorName, out color) && !properties.TryGetColor("_MainCol", out color)) color = Vector4.One;
            if (!properties.TryGetTexture(MaterialProperties.MainTextureName, out texture)) texture = properties.GetTexture("_Diffuse");
        }
        ref var map = ref program.Material.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = RaylibColors.From(color);
        map.Texture = Gpu(texture);
    }

    private Texture2D Gpu(Texture? texture) =>
        texture is not null && _textures.TryGet(texture, out var gpu, out _) ? gpu : _white;

    private static void SetUniforms(Program program, MaterialProperties properties)
    {
        var shader = program.Material.Shader;
        foreach (var (name, value) in properties.Colors)
        {
            int location = Location(program, name);
            var v = value;
            if (location >= 0) RL.SetShaderValue(shader, location, &v, ShaderUniformDataType.Vec4);
        }
        foreach (var (name, value) in properties.Floats)
        {
            int location = Location(program, name);
            var v = value;
            if (location >= 0) RL.SetShaderValue(shader, location, &v, ShaderUniformDataType.Float);
        }
    }

    private static int Location(Program program, string name)
    {
        if (!program.Locations.TryGetValue(name, out int location))
            program.Locations[name] = location = RL.GetShaderLocation(program.Material.Shader, name);
        return location;
    }

    private Program Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Default();
        if (_programs.TryGetValue(name, out var program)) return program;
        if (!_definitions.TryGetValue(name, out var definition))
        {
            _log.WarnOnce("shader:" + name, $"shaders: no shader named {name}; drawing with the default shader");
            return _programs[name] = Default();
        }
        return _programs[name] = Load(name, definition) ?? Default();
    }

    private Program? Load(string name, ShaderDefinition definition)
    {
        var shader = RL.LoadShaderFromMemory(definition.VertexSource, definition.FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log.WarnOnce("shader:" + name, $"shaders: {name} does not compile; drawing with the default shader");
            return null;
        }
        for (int i = 0; i < definition.TextureNames.Count; i++)
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = RL.GetShaderLocation(shader, definition.TextureNames[i]);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        return new Program { Material = material, Definition = definition };
    }

    private Program Default() => _default ??= new Program { Material = RL.LoadMaterialDefault() };

    private void Unload(Program program)
    {
        if (program == _default) return;
        // UnloadMaterial also unloads map textures; those belong to the texture cache.
        for (int i = 0; i < MaxTextures; i++) program.Material.Maps[i].Texture = _white;
        RL.UnloadMaterial(program.Material);
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values.Distinct()) Unload(program);
        _programs.Clear();
        if (_default is not null)
        {
            _default.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            RL.UnloadMaterial(_default.Material);
            _default = null;
        }
    }
}
