/*
 * Imports glTF models through the content build and checks the templates, meshes, materials and
 * clips that end up in the role bundle. The hero test goes furthest: it instantiates the packed
 * template in a world and checks its playback and skinning. Small models made by Triangles cover
 * missing normals, missing indices and too many vertices. Several checks concern the mirroring in
 * x between glTF's frame and the engine's, which affects positions, triangle order and bind
 * matrices alike.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using GameShell.ContentGen.Models;
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Core;
using GameShell.Engine.Scene3D;
using GameShell.Engine.Templates;
using SharpGLTF.Schema2;
using Mesh = GameShell.Engine.Assets.Mesh;
using Asset = GameShell.Engine.Assets.Asset;
using Template = GameShell.Engine.Assets.Template;
using AnimationClip = GameShell.Engine.Assets.AnimationClip;

namespace GameShell.Bundler.Tests;

public sealed class GltfImportTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Resolves references from this one bundle, adding the prefix that packed asset names carry.
    /// The sub-asset and the expected type are ignored, so it suits only references to whole assets
    /// inside the role bundle.
    /// </summary>
    private sealed class BundleAssets(Bundle bundle) : IAssetResolver
    {
        public Asset? Resolve(string packagePath, string? subAsset, Type expectedType) => bundle.LoadAsset("Assets/AssetsPackage/" + packagePath);
    }

    /// <summary>
    /// Builds the whole content but opens only the role bundle, so models must be written below
    /// AssetsPackage/Role.
    /// </summary>
    private Bundle BuildRole()
    {
        _content.Build();
        return Bundle.Open(_content.ReadOutput("role.assetbundle"), "role.assetbundle");
    }

    [Fact]
    public void TheGeneratedHeroBecomesASkinnedTemplateWithItsClipsAndMaterials()
    {
        _content.Write("AssetsPackage/Role/Models/hero.glb", HeroModel.Build());
        var bundle = BuildRole();
        var paths = bundle.Entries.Select(e => e.AssetPath).ToList();
        Assert.Contains("Assets/AssetsPackage/Role/Models/hero.glb", paths);
        Assert.Contains("Assets/AssetsPackage/Role/Models/hero.glb/idle.anim.json", paths);
        Assert.Contains("Assets/AssetsPackage/Role/Models/hero.glb/wave.anim.json", paths);
        Assert.Contains("Assets/AssetsPackage/Role/Models/hero.glb/HeroPalette.png", paths);
        // The model must give exactly one mesh, whatever its name; Body.mesh is then loaded by
        // name below.
        Assert.Single(paths, p => p.EndsWith(".mesh", StringComparison.Ordinal));

        var mesh = bundle.LoadAsset<Mesh>("Assets/AssetsPackage/Role/Models/hero.glb/Body.mesh")!;
        Assert.True(mesh.IsSkinned);
        Assert.Equal(7, mesh.JointPaths.Count);
        // Joints are addressed by their path below the model's root, the same form hero.Find takes
        // further down.
        Assert.Contains("Armature/Hips/Spine/ArmR", mesh.JointPaths);
        var material = bundle.LoadAsset<GameShell.Engine.Assets.Material>("Assets/AssetsPackage/Role/Models/hero.glb/Hero.mat.json")!;
        Assert.Equal("GameShell/RimLight", material.ShaderName);
        // The reference holds the short package path, without the "Assets/AssetsPackage/" under
        // which the bundle lists the texture.
        Assert.Equal("Role/Models/hero.glb/HeroPalette.png", material.TextureReferences["_Diffuse"].PackagePath);
        Assert.Equal(3, material.GetFloat("_RimPower"));
        Assert.Equal(AnimationWrapMode.Loop, bundle.LoadAsset<AnimationClip>("Assets/AssetsPackage/Role/Models/hero.glb/idle.anim.json")!.WrapMode);

        using var world = new World(new ManualClock(0.25));
        // Rethrows errors the world reports, since a failing component might otherwise go
        // unnoticed by the test.
        world.ErrorReporter = (ex, where) => throw new InvalidOperationException(where, ex);
        var template = bundle.LoadAsset<Template>("Assets/AssetsPackage/Role/Models/hero.glb")!;
        var hero = TemplateInstantiator.Instantiate(TemplateDocument.Parse(template.Json, "hero"), null, new BundleAssets(bundle),
            SceneComponents.RegisterAll(new ComponentRegistry()), world);

        var player = hero.GetComponent<ClipPlayer>()!;
        // Nothing has called Play yet, so the template itself must start the idle clip.
        Assert.True(player.IsPlayingClip("idle"));
        var body = hero.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(7, body.ComputeJointMatrices().Length);
        Assert.All(body.Bones, b => Assert.NotNull(b));
        // Mirrored into the engine's frame: the figure's left arm (+x in glTF) is at -x.
        Assert.True(hero.Find("Armature/Hips/Spine/ArmL")!.Transform.Position.X < -0.3f);

        // In bind pose every joint matrix is the identity: bind matrices and bones agree after the mirror.
        player.Stop();
        // Puts the skeleton into its bind pose by hand, hips at height 0.9 and no bone rotated, so
        // nothing the idle clip did can disturb the comparison.
        hero.Find("Armature/Hips")!.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        foreach (var bone in body.Bones) bone!.LocalRotation = Quaternion.Identity;
        foreach (var m in body.ComputeJointMatrices().ToArray())
            Assert.True(IsNear(m, Matrix4x4.Identity), $"joint matrix {m}");

        var arm = hero.Find("Armature/Hips/Spine/ArmR")!.Transform;
        player.Play("wave");
        world.Step(1);
        // For a unit quaternion the dot product with the identity is the cosine of half the angle.
        // A value of 0.9 means about 52 degrees, so the arm must have turned further than that.
        Assert.True(Quaternion.Dot(arm.LocalRotation, Quaternion.Identity) < 0.9f, "the wave raises the right arm");
    }

    /// <summary>
    /// Compares element by element with a tolerance of 0.0001, as multiplying bind and bone
    /// matrices leaves rounding errors.
    /// </summary>
    private static bool IsNear(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }

    /// <summary>A model of one node with one triangle primitive, optionally without normals or indices, of any vertex count.</summary>
    private static byte[] Triangles(int vertices, bool normals, bool indices)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("S");
        var node = scene.CreateNode("Tri");
        var mesh = model.CreateMesh("Tri");
        var p = mesh.CreatePrimitive();
        var positions = new Vector3[vertices];
        // Every three vertices form the same right triangle, and the integer division moves each
        // further one up by 1 in z. Vertex 1 is (1, 0, 0) and vertex 4 is (1, 0, 1).
        for (int i = 0; i < vertices; i++) positions[i] = (i % 3) switch { 0 => new(0, 0, 0), 1 => new(1, 0, 0), _ => new(0, 1, 0) } + new Vector3(0, 0, i / 3);
        p.SetVertexAccessor("POSITION", Accessor(model, positions));
        if (normals) p.SetVertexAccessor("NORMAL", Accessor(model, Enumerable.Repeat(Vector3.UnitZ, vertices).ToArray()));
        if (indices)
        {
            // Indices are written with 32 bits because the oversized model needs values above
            // 65,535.
            var view = model.UseBufferView(MemoryMarshal.AsBytes(Enumerable.Range(0, vertices).Select(i => (uint)i).ToArray().AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var a = model.CreateAccessor();
            a.SetIndexData(view, 0, vertices, IndexEncodingType.UNSIGNED_INT);
            p.SetIndexAccessor(a);
        }
        node.Mesh = mesh;
        return model.WriteGLB().ToArray();
    }

    private static Accessor Accessor(ModelRoot model, Vector3[] data)
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(view, 0, data.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        // glTF requires the minimum and maximum on position accessors, so they are computed from
        // the data.
        a.UpdateBounds();
        return a;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AModelWithoutNormalsOrIndicesGetsThemAndKeepsItsOutwardSide(bool normals, bool indices)
    {
        _content.Write("AssetsPackage/Role/tri.glb", Triangles(3, normals, indices));
        var mesh = BuildRole().LoadAsset<Mesh>("Assets/AssetsPackage/Role/tri.glb/Tri.mesh")!;
        var d = mesh.Data;
        // Without index data, the importer has to number the three vertices itself.
        Assert.Equal(3, d.Indices.Length);
        Assert.All(d.Normals!, n => Assert.Equal(Vector3.UnitZ, n));
        // Mirrored in x and turned around: the face still points along its normal.
        var face = Vector3.Cross(d.Positions[d.Indices[1]] - d.Positions[d.Indices[0]], d.Positions[d.Indices[2]] - d.Positions[d.Indices[0]]);
        // Mirrored, the corners are (0, 0, 0), (-1, 0, 0) and (0, 1, 0). In the order 0, 1, 2
        // their cross product points to -z; swapping two indices brings it back to +z.
        Assert.True(Vector3.Dot(face, Vector3.UnitZ) > 0);
        // Vertex 1 had x = 1. It keeps its place in the vertex list, so the turn is made in the
        // indices and not by reordering vertices.
        Assert.Equal(-1, d.Positions[1].X);
    }

    /// <summary>
    /// The count for the huge model works out as 65,538 - 0 + 3 = 65,541, a multiple of three just
    /// above the limit. The cut model is the valid hero ended after 200 bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> BadModels() => new()
    {
        { "Role/broken.glb", "glTF but not really"u8.ToArray(), "not a readable glTF 2.0 model" },
        { "Role/cut.glb", HeroModel.Build()[..200], "not a readable glTF 2.0 model" },
        { "Role/huge.glb", Triangles(65_538 - 65_538 % 3 + 3, true, true), "more than the 65,535 a mesh may have" },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void ABadModelFailsTheBuildNamingTheFileAndTheFault(string relative, byte[] data, string fault)
    {
        _content.Write("AssetsPackage/" + relative, data);
        var ex = Assert.Throws<ContentBuildException>(() => _content.Build());
        // Here the error must name the model file itself, not merely its folder.
        Assert.Equal("AssetsPackage/" + relative, ex.SourceFile);
        Assert.Contains(fault, ex.Message);
    }
}
