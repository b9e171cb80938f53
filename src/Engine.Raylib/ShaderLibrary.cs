/*
 * Turns a material's shader name and properties into a raylib material ready to draw. Register
 * stores sources only; Prepare resolves the name to a compiled Program, building it on first use,
 * then sets uniforms and textures on it. SetScene holds one camera's light, and a program picks it
 * up at its next Prepare, when its stamp differs from the library's. Names that are unknown or
 * fail to compile map to the one shared lit program, so unloading has to treat that program apart.
 * TryGetUiShader is a separate path for 2D quads.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace GameShell.Engine.Raylib;

/// <summary>
/// Mesh shaders by name, compiled on first use, and the materials that carry them; the lit shader draws materials
/// that name none, and unknown or broken shaders draw with it too (each said once). Owns the shaders and materials;
/// textures bound to them stay owned by the texture cache. Also owns the grey UI shader.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    private const int MaxTextures = 4;

    private sealed class Program
    {
        public Material Material;
        public required ShaderDefinition Definition;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        public int Skinned, Lit, LightDir, LightColor, Ambient, CameraPos;
        /// <summary>
        /// Differs from _sceneStamp's starting 0, so a program gets its scene uniforms at its first
        /// Prepare, even before any SetScene.
        /// </summary>
        public int SceneStamp = -1;
    }

    private readonly Dictionary<string, ShaderDefinition> _definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// Includes names that fell back to the lit program, so several keys can share one value.
    /// </summary>
    private readonly Dictionary<string, Program> _programs = new(StringComparer.Ordinal);
    private readonly TextureCache _textures;
    private readonly BackendLog _log;
    private readonly Texture2D _white;
    private Program? _lit;
    private Raylib_cs.Shader _grey;
    private bool _greyLoaded;
    private int _sceneStamp;
    private Vector3 _lightDir, _cameraPos;
    private Vector4 _lightColor, _ambient;
    private int _lit01;

    public ShaderLibrary(TextureCache textures, BackendLog log)
    {
        _textures = textures; _log = log;
        // Raylib's built-in 1x1 white texture. It exists only while the window's graphics context
        // does, so build the library after the window opens.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Register(BuiltInShaders.LitName, SceneShaders.Lit());
    }

    public void Register(string name, ShaderDefinition definition)
    {
        if (definition.TextureNames.Count > MaxTextures) throw new ArgumentException($"shader {name}: at most {MaxTextures} textures", nameof(definition));
        _definitions[name] = definition;
        // Dropping the compiled program makes the next Prepare build the new sources. A name that
        // had fallen back holds the shared lit program, which other names still use, so it is only
        // forgotten here, not unloaded.
        if (_programs.Remove(name, out var old) && old != _lit) Unload(old);
        if (name == BuiltInShaders.LitName && _lit is not null) { Unload(_lit); _lit = null; }
    }

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>The light every following mesh is shaded with (one camera's); no light and no ambient draws unlit.</summary>
    public void SetScene(in CameraCommand camera)
    {
        _sceneStamp++;
        _lightDir = camera.LightDirection;
        _lightColor = camera.LightColor;
        _ambient = camera.Ambient;
        _lit01 = camera.LightColor != Vector4.Zero || camera.Ambient != Vector4.Zero ? 1 : 0;
        // The inverse of the view matrix carries the camera's world position as its translation: a
        // view that moves by (0, 0, -5) without rotation gives (0, 0, 5). A view that cannot be
        // inverted puts the camera at the origin.
        _cameraPos = Matrix4x4.Invert(camera.View, out var inverse) ? inverse.Translation : Vector3.Zero;
    }

    /// <summary>The material to draw <paramref name="properties"/> with, its uniforms and textures set.</summary>
    public Material Prepare(MaterialProperties? properties, bool skinned)
    {
        var program = Resolve(properties?.ShaderName);
        var definition = program.Definition;
        var shader = program.Material.Shader;
        // Uniform values stay in the shader between draws, so the defaults go first to reset what
        // an earlier material changed, and this material's own values then override them.
        SetUniforms(program, definition.Defaults);
        if (properties is not null) SetUniforms(program, properties);
        if (program.SceneStamp != _sceneStamp)
        {
            program.SceneStamp = _sceneStamp;
            SetInt(shader, program.Lit, _lit01);
            SetVector(shader, program.LightDir, _lightDir);
            SetVector(shader, program.CameraPos, _cameraPos);
            SetVector(shader, program.LightColor, _lightColor);
            SetVector(shader, program.Ambient, _ambient);
        }
        SetInt(shader, program.Skinned, skinned ? 1 : 0);
        for (int i = 0; i < definition.TextureNames.Count; i++)
        {
            string name = definition.TextureNames[i];
            program.Material.Maps[i].Texture = Gpu(TextureFor(properties, definition, name));
        }
        // The returned struct is a copy, but its Maps pointer is shared with the program, so draw
        // with it before the next Prepare that resolves to the same program.
        return program.Material;
    }

    /// <summary>The shader a UI quad with this material draws with; false for the plain UI look.</summary>
    public bool TryGetUiShader(Assets.Material? material, out Raylib_cs.Shader shader)
    {
        shader = default;
        if (material is null || !material.IsAlive) return false;
        if (material.ShaderName != BuiltInShaders.UiGreyName)
        {
            _log.WarnOnce("ui-shader:" + material.ShaderName, $"shaders: UI images cannot draw with {material.ShaderName}; drawing them plainly");
            return false;
        }
        if (!_greyLoaded)
        {
            // Set before the attempt, so a shader that fails to compile is not built again for
            // every quad.
            _greyLoaded = true;
            _grey = RL.LoadShaderFromMemory(null, SceneShaders.UiGreyFragment);
            if (_grey.Id == 0 || _grey.Id == Rlgl.GetShaderIdDefault()) _log.WarnOnce("ui-shader:grey", "shaders: the grey UI shader does not compile; drawing plainly");
        }
        shader = _grey;
        return _grey.Id != 0 && _grey.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>A texture property, with "_Diffuse" standing in for a missing "_MainTex" (the default materials' name for it).</summary>
    private static Texture? TextureFor(MaterialProperties? properties, ShaderDefinition definition, string name)
    {
        if (properties is not null)
        {
            if (properties.TryGetTexture(name, out var own)) return own;
            if (name == MaterialProperties.MainTextureName && properties.TryGetTexture("_Diffuse", out var diffuse)) return diffuse;
        }
        return definition.Defaults.GetTexture(name);
    }

    /// <summary>
    /// A missing, destroyed or undecodable texture samples as white, which leaves the material's
    /// colour unchanged when the two are multiplied.
    /// </summary>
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

    private static void SetInt(Raylib_cs.Shader shader, int location, int value)
    {
        if (location >= 0) RL.SetShaderValue(shader, location, &value, ShaderUniformDataType.Int);
    }

    private static void SetVector(Raylib_cs.Shader shader, int location, Vector3 value)
    {
        if (location >= 0) RL.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);
    }

    private static void SetVector(Raylib_cs.Shader shader, int location, Vector4 value)
    {
        if (location >= 0) RL.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Caches the lookup per program, including -1 for a name the shader does not use, so such a
    /// property asks raylib only once.
    /// </summary>
    private static int Location(Program program, string name)
    {
        if (!program.Locations.TryGetValue(name, out int location))
            program.Locations[name] = location = RL.GetShaderLocation(program.Material.Shader, name);
        return location;
    }

    /// <summary>
    /// Null or empty gives the lit program; other names are looked up among the compiled programs,
    /// then the definitions. The outcome is stored even when it is the fallback, so that name stays
    /// with the lit program until Register removes its entry.
    /// </summary>
    private Program Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Lit();
        if (_programs.TryGetValue(name, out var program)) return program;
        if (!_definitions.TryGetValue(name, out var definition))
        {
            _log.WarnOnce("shader:" + name, $"shaders: no shader named {name}; drawing with the default shader");
            return _programs[name] = Lit();
        }
        // The lit shader goes through Lit so that only one copy of it is compiled and _lit stays
        // the program the unload checks compare with.
        if (name == BuiltInShaders.LitName) return _programs[name] = Lit();
        return _programs[name] = Load(name, definition) ?? Lit();
    }

    /// <summary>
    /// Compiles the fallback on first need. The constructor has registered its definition, so the
    /// lookup finds it; a failure throws because nothing is left to fall back to.
    /// </summary>
    private Program Lit()
    {
        if (_lit is not null) return _lit;
        _lit = Load(BuiltInShaders.LitName, _definitions[BuiltInShaders.LitName])
            ?? throw new InvalidOperationException("shaders: the built-in lit shader does not compile");
        return _lit;
    }

    private Program? Load(string name, ShaderDefinition definition)
    {
        var messages = RaylibTraceLog.BeginCapture();
        Raylib_cs.Shader shader;
        try { shader = RL.LoadShaderFromMemory(definition.VertexSource, definition.FragmentSource); }
        finally { RaylibTraceLog.EndCapture(); }
        // Raylib can answer a failed build with its default shader, so that id counts as failure
        // as well as 0.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            string detail = messages.Count == 0 ? "" : ": " + string.Join(" | ", messages.Select(m => m.Trim()));
            _log.WarnOnce("shader:" + name, $"shaders: {name} does not compile{detail}; drawing with the default shader");
            return null;
        }
        // Raylib binds material map i to the sampler location stored at MapAlbedo + i, so Prepare
        // can fill the maps in TextureNames order.
        for (int i = 0; i < definition.TextureNames.Count; i++)
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = RL.GetShaderLocation(shader, definition.TextureNames[i]);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        return new Program
        {
            Material = material,
            Definition = definition,
            Skinned = RL.GetShaderLocation(shader, "_Skinned"),
            Lit = RL.GetShaderLocation(shader, "_Lit"),
            LightDir = RL.GetShaderLocation(shader, "_LightDir"),
            LightColor = RL.GetShaderLocation(shader, "_LightColor"),
            Ambient = RL.GetShaderLocation(shader, "_Ambient"),
            CameraPos = RL.GetShaderLocation(shader, "_CameraPos"),
        };
    }

    private void Unload(Program program)
    {
        // UnloadMaterial also unloads map textures; those belong to the texture cache.
        for (int i = 0; i < MaxTextures; i++) program.Material.Maps[i].Texture = _white;
        // Also unloads the program's shader. The white texture set above is raylib's default one,
        // which this call leaves alone.
        RL.UnloadMaterial(program.Material);
    }

    public void Dispose()
    {
        // The lit program may sit under several names, so it is skipped here and unloaded once
        // below through _lit.
        foreach (var program in _programs.Values.Distinct())
            if (program != _lit) Unload(program);
        _programs.Clear();
        if (_lit is not null) { Unload(_lit); _lit = null; }
        if (_greyLoaded && _grey.Id != 0 && _grey.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(_grey);
        _greyLoaded = false;
    }
}
