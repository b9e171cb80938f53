/*
 * Checks how a Material is built from its stored JSON, copied and given textures. The tests share
 * one constant document but parse it anew on each call to Hero, so one test can change its
 * material without touching another. Malformed documents go through the same FromJson call and
 * must end in an InvalidDataException that names both the material and the fault.
 */
using System.Numerics;
using System.Text;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Tests.Assets;

public class MaterialTests
{
    /// <summary>
    /// The asserts repeat these values, so change both together. The document mixes a four-number
    /// colour, a three-number colour, a texture with an asset path and a null texture, because each
    /// takes a different route through parsing.
    /// </summary>
    private const string HeroJson = """
        { "shader": "GameShell/RimLight",
          "colors": { "_RimColor": [0.5, 0, 0, 1], "_MainCol": [1, 1, 1] },
          "floats": { "_Opacity": 0.75 },
          "textures": { "_MainTex": { "asset": "Assets/AssetsPackage/Role/hero.png" }, "_Mask": null } }
        """;

    private static Material Hero() => Material.FromJson("hero", Encoding.UTF8.GetBytes(HeroJson));

    [Fact]
    public void StoredFormGivesShaderColoursFloatsAndTextureReferences()
    {
        var m = Hero();

        Assert.Equal("GameShell/RimLight", m.ShaderName);
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), m.GetColor("_RimColor"));
        // Only three numbers are stored for _MainCol, so the fourth component of 1 has to come
        // from parsing.
        Assert.Equal(new Vector4(1, 1, 1, 1), m.GetColor("_MainCol"));
        Assert.Equal(0.75f, m.GetFloat("_Opacity"));
        // The stored path loses its leading "Assets/AssetsPackage/", and the second part is null
        // because the entry names no sprite.
        Assert.Equal(new AssetReference("Role/hero.png", null), m.TextureReferences["_MainTex"]);
        // A texture stored as null still counts as a property, while a name that is absent does
        // not and reads as 0.
        Assert.True(m.HasProperty("_Mask"));
        Assert.Null(m.GetTexture("_Mask"));
        Assert.False(m.HasProperty("_Other"));
        Assert.Equal(0f, m.GetFloat("_Other"));
    }

    [Fact]
    public void CopyChangesIndependentlyOfItsOriginal()
    {
        var original = Hero();
        var copy = new Material(original);

        copy.SetFloat("_Opacity", 0.1f);
        copy.SetColor("_RimColor", Vector4.One);

        Assert.Equal("hero", copy.Name);
        Assert.Equal(original.ShaderName, copy.ShaderName);
        Assert.Equal(0.75f, original.GetFloat("_Opacity"));
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), original.GetColor("_RimColor"));
        Assert.Equal(original.TextureReferences, copy.TextureReferences);
    }

    [Fact]
    public void ResolvingTexturesReplacesReferencesTheLookupKnows()
    {
        var m = Hero();
        var texture = new Texture("hero", 1, 1, new byte[4]);

        // The lookup is handed the shortened path. A texture it returns takes the place of the
        // reference, which is why TextureReferences ends up empty.
        m.ResolveTextures(path => path == "Role/hero.png" ? texture : null);

        Assert.Same(texture, m.GetTexture("_MainTex"));
        Assert.Empty(m.TextureReferences);
    }

    [Theory]
    [InlineData("[1, 2]", "not an object")]
    [InlineData("{ }", "\"shader\" is missing")]
    [InlineData("{ \"shader\": 5 }", "\"shader\" is Number")]
    [InlineData("{ \"shader\": \"s\", \"colors\": { \"_C\": [1, 2] } }", "colour _C")]
    [InlineData("{ \"shader\": \"s\", \"floats\": { \"_F\": \"x\" } }", "float _F")]
    [InlineData("{ \"shader\": \"s\", \"textures\": { \"_T\": { \"path\": \"x\" } } }", "texture _T")]
    [InlineData("{ \"shader\": ", "not valid JSON")]
    public void MalformedMaterialNamesTheFault(string json, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => Material.FromJson("bad", Encoding.UTF8.GetBytes(json)));

        Assert.Contains("material bad", ex.Message);
        Assert.Contains(fault, ex.Message);
    }
}
