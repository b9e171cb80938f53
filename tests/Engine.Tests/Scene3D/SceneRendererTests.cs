/*
 * Checks what SceneRenderer puts into the FramePicture for a world: cameras, meshes and particles,
 * their order and the data they carry. Each test builds its world through the nested Scene class,
 * calls World.Step to produce a frame and then reads Picture. Changes to the scene show up in the
 * picture only after a step, so the setup has to come first. To check draw order by name, boxes
 * are registered with Named and read back with Drawn.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Particles;
using GameShell.Engine.Platform;
using GameShell.Engine.Rendering;
using GameShell.Engine.Scene3D;

namespace GameShell.Engine.Tests.Scene3D;

public sealed class SceneRendererTests
{
    /// <summary>
    /// Owns a world with the renderer installed and a fixed screen size of 800x600. Disposing it
    /// disposes the world, so the picture should be read before that.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly World World = TestWorld.Create();
        public readonly SceneRenderer Renderer;

        public Scene()
        {
            Renderer = SceneRenderer.Install(World);
            SceneIndex.For(World).ScreenSize = new Vector2(800, 600);
        }

        public FramePicture Picture => Renderer.Picture;

        public Camera Camera(string name, float depth = 0)
        {
            var o = new SceneObject(name, world: World);
            o.Transform.Position = new Vector3(0, 0, -10);
            var c = o.AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }

        /// <summary>
        /// Without a given material the box gets one of its own, named after it. Named depends on
        /// this, since boxes sharing a material could not be told apart by it.
        /// </summary>
        public MeshRenderer Box(string name, float z, Material? material = null, int layer = 0, float x = 0)
        {
            var o = new SceneObject(name, world: World) { Layer = layer };
            o.Transform.Position = new Vector3(x, 0, z);
            o.AddComponent<MeshFilter>();
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = material ?? new Material(name, "Lit");
            return r;
        }

        /// <summary>The material names of the meshes drawn, in draw order.</summary>
        public string[] Drawn() => Picture.Meshes.ToArray().Select(m => Names[m.Material!]).ToArray();

        /// <summary>
        /// Keys are compared by identity, so two materials with equal values still count as
        /// different. Drawn looks up every mesh in the picture here and throws if one was not
        /// registered.
        /// </summary>
        public readonly Dictionary<MaterialProperties, string> Names = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Registers the properties object the renderer holds at this moment. If the material is
        /// replaced afterwards, Drawn no longer finds the mesh.
        /// </summary>
        public MeshRenderer Named(MeshRenderer r)
        {
            Names[r.SharedMaterial!.Properties] = r.Name;
            return r;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The opacity below 1 is what puts the mesh among the transparent ones; the shader name is the
    /// same as for opaque boxes.
    /// </summary>
    private static Material Transparent(string name)
    {
        var m = new Material(name, "Lit");
        m.SetFloat("_Opacity", 0.5f);
        return m;
    }

    [Fact]
    public void OpaqueMeshesDrawNearFirstAndTransparentOnesFarFirstAfterThem()
    {
        using var s = new Scene();
        s.Camera("cam");
        s.Named(s.Box("far", 8)); s.Named(s.Box("near", 1)); s.Named(s.Box("mid", 4));
        s.Named(s.Box("glassNear", 2, Transparent("glassNear"))); s.Named(s.Box("glassFar", 6, Transparent("glassFar")));
        s.World.Step();
        // The camera stands at z = -10, so a larger z means farther away. Transparent meshes go
        // from far to near because each one is blended over what is already drawn behind it.
        Assert.Equal(["near", "mid", "far", "glassFar", "glassNear"], s.Drawn());
        Assert.Equal([false, false, false, true, true], s.Picture.Meshes.ToArray().Select(m => m.Transparent));
    }

    [Fact]
    public void ManyMeshesComeOutSortedAndAWarmFrameAllocatesNothing()
    {
        using var s = new Scene();
        s.Camera("cam");
        // The fixed seed gives the same positions on every run with the same runtime.
        var random = new Random(7);
        var shared = new Material("m", "Lit");
        // Every third box gets a transparent material of its own, 100 in all, and the other 200
        // share one opaque material. With z from 0 to 50 and x within 2 of the centre, all of them
        // are in view.
        for (int i = 0; i < 300; i++) s.Box("b" + i, (float)random.NextDouble() * 50, i % 3 == 0 ? Transparent("t" + i) : shared, x: (float)random.NextDouble() * 4 - 2);
        var sparkle = new SceneObject("Sparkle", world: s.World).AddComponent<ParticleEmitter>();
        sparkle.EmissionRate = 500;
        sparkle.StartLifetime = 0.1f;
        // These steps warm up the world, so that buffers can reach their full size before
        // allocations are measured. At 500 particles a second living 0.1 s, the emitter also
        // settles at about 50 live ones.
        s.World.Step(30);
        var meshes = s.Picture.Meshes.ToArray();
        var opaque = meshes.Where(m => !m.Transparent).Select(m => m.World.Translation.Z).ToArray();
        var transparent = meshes.Where(m => m.Transparent).Select(m => m.World.Translation.Z).ToArray();
        Assert.Equal(200, opaque.Length);
        Assert.Equal(opaque.Order(), opaque);
        Assert.Equal(transparent.OrderDescending(), transparent);

        // The counter covers this thread only, and nothing but the steps may run between the two
        // readings, since a single allocation by the test would fail it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.World.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CamerasDrawInDepthOrderEachSeeingOnlyItsLayersAndWhatIsInFront()
    {
        using var s = new Scene();
        var ui = s.Camera("overlay", depth: 5);
        ui.CullingMask = 1 << 5;
        ui.ClearFlags = CameraClear.Depth;
        // Mask 1 selects layer 0, the default of Box. This camera is created second but draws
        // first because its depth is lower.
        s.Camera("world", depth: -1).CullingMask = 1;
        s.Named(s.Box("ground", 2));
        s.Named(s.Box("badge", 2, layer: 5));
        s.Named(s.Box("behind", -20));
        s.Named(s.Box("aside", 2, x: 500));
        s.World.Step();
        var order = s.Picture.Commands.ToArray();
        // Only one mesh follows each camera: "behind" at z = -20 is at the back of the cameras,
        // and "aside" at x = 500 is far outside their view.
        Assert.Equal([DrawCommandKind.Camera, DrawCommandKind.Mesh, DrawCommandKind.Camera, DrawCommandKind.Mesh], order.Select(c => c.Kind));
        Assert.Equal(["ground", "badge"], s.Drawn());
        Assert.Equal([CameraClear.ColorAndDepth, CameraClear.Depth], s.Picture.Cameras.ToArray().Select(c => c.Clear));
    }

    [Fact]
    public void ACameraWithARenderTextureDrawsIntoItWithItsViewportInTexturePixels()
    {
        using var s = new Scene();
        var c = s.Camera("preview");
        c.TargetTexture = new RenderTexture(256, 128);
        c.ViewportRect = new Rect(0, 0.5f, 0.5f, 0.5f);
        s.World.Step();
        var command = s.Picture.Cameras[0];
        Assert.Same(c.TargetTexture, command.Target);
        // The share of 0.5 gives 128 of 256 and 64 of 128 pixels. ViewportRect counts Y from the
        // bottom while the command counts from the top, so the upper half starts at Y 0.
        Assert.Equal(new PixelRect(0, 0, 128, 64), command.Viewport);
        Assert.Equal(2, c.Aspect, 3);
    }

    [Fact]
    public void ACameraWithAnEmptyViewportDrawsNothingAndSaysSoOnce()
    {
        using var log = Log.Capture();
        using var s = new Scene();
        // One side of zero is enough to make the viewport empty, even with a height of 0.3. Three
        // frames are stepped to show that the message is not repeated.
        s.Camera("flat").ViewportRect = new Rect(0.5f, 0.5f, 0, 0.3f);
        s.Box("box", 2);
        s.World.Step(3);
        Assert.Equal(0, s.Picture.Cameras.Length);
        Assert.Single(log.Lines, l => l.Contains("flat has an empty viewport", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLightAndAmbientGoWithEachCamera()
    {
        using var s = new Scene();
        s.Camera("cam");
        var sun = new SceneObject("Sun", world: s.World);
        sun.Transform.LookAt(new Vector3(0, -1, 0));
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.5f;
        s.World.Step();
        var command = s.Picture.Cameras[0];
        Assert.True(Vector3.Distance(-Vector3.UnitY, command.LightDirection) < 1e-4f);
        // The intensity scales red, green and blue of the light's default white, while the fourth
        // component stays 1.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1), command.LightColor);
        Assert.Equal(SceneIndex.For(s.World).Ambient.ToVector4(), command.Ambient);
    }

    [Fact]
    public void ReadingTheOwnMaterialCopiesItOnceAndLeavesTheSharedOneAlone()
    {
        using var s = new Scene();
        s.Camera("cam");
        var shared = new Material("stone", "Lit");
        shared.SetColor("_Color", Vector4.One);
        var a = s.Box("a", 2, shared);
        var b = s.Box("b", 3, shared);
        // Reading OwnMaterial has a side effect: the first read makes a copy and puts it in the
        // renderer's SharedMaterial, and later reads return that copy. Box b keeps the original.
        var own = a.OwnMaterial!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.OwnMaterial);
        Assert.Same(own, a.SharedMaterial);
        own.SetColor("_Color", new Vector4(1, 0, 0, 1));
        Assert.Equal(Vector4.One, shared.GetColor("_Color"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.False(b.OwnsMaterial(0));
        s.World.Step();
        // Box a is nearer than b, so it comes first in the picture.
        Assert.Same(own.Properties, s.Picture.Meshes[0].Material);
    }

    [Fact]
    public void LiveParticlesDrawAsOneCommandAfterTheOpaqueMeshes()
    {
        using var s = new Scene();
        s.Camera("cam");
        s.Named(s.Box("box", 2));
        var o = new SceneObject("Sparkle", world: s.World);
        var e = o.AddComponent<ParticleEmitter>();
        // With the steady emission off, only the burst of 7 is alive, which makes the count exact.
        e.EmissionRate = 0;
        e.Emit(7);
        s.World.Step();
        Assert.Equal(DrawCommandKind.Particles, s.Picture.Commands[^1].Kind);
        Assert.Equal(7, s.Picture.Particles[0].Count);
    }

    [Fact]
    public void ASkinnedMeshCarriesItsJointMatricesFollowingItsBones()
    {
        using var s = new Scene();
        s.Camera("cam");
        var root = new SceneObject("Model", world: s.World);
        var bone = new SceneObject("Bone", world: s.World);
        bone.SetParent(root);
        var body = new SceneObject("Body", world: s.World);
        body.SetParent(root);
        var data = new MeshData([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2]);
        // Each of the three vertices has four joint indices and four weights. All indices are 0
        // and the first weight is 1, so every vertex follows joint 0 completely.
        data.SetSkin(new byte[12], [1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0]);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        // The joint is tied to the scene object by the name "Bone". Its bind matrix is the
        // identity, so the joint matrix shows the bone's move of (0, 2, 0) unchanged.
        skinned.Mesh = new Mesh("body", data, ["Bone"], [Matrix4x4.Identity]);
        bone.Transform.LocalPosition = new Vector3(0, 2, 0);
        s.World.Step();
        var mesh = s.Picture.Meshes[0];
        Assert.Equal(1, mesh.JointCount);
        Assert.Equal(new Vector3(0, 2, 0), mesh.Joints![0].Translation);
    }
}
