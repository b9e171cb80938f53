/*
 * Draws small 3D scenes in a real window and checks single pixels of the captured picture. The
 * nested Scene builds a world with a camera, a sun and a SceneRenderer; a test adds meshes, calls
 * Capture to step the world and draw its picture, and uses Pixel to find where a world point
 * should show. The last tests skip the world and fill a FramePicture by hand to check materials
 * and shader failures.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;
using GameShell.Engine.Scene3D;

namespace GameShell.Engine.Raylib.Tests;

/// <summary>Scenes built with the engine's components, drawn by the window: what the camera conversions say is where pixels land.</summary>
[Collection(WindowCollection.Name)]
public class SceneDrawingTests
{
    private sealed class Scene : IDisposable
    {
        public readonly World World = new(new ManualClock());
        public readonly SceneRenderer Renderer;
        public readonly Camera Camera;

        public Scene()
        {
            // Errors reported by the world are thrown again, so a failing component fails the test
            // instead of leaving a wrong picture to puzzle over.
            World.ErrorReporter = (ex, where) => throw new InvalidOperationException(where, ex);
            Renderer = SceneRenderer.Install(World);
            // The camera's projection and Pixel both depend on this size, so it has to agree with
            // the 320 by 240 picture that the sampled positions assume.
            SceneIndex.For(World).ScreenSize = new Vector2(320, 240);
            var o = new SceneObject("Camera", world: World);
            o.Transform.Position = new Vector3(0, 0, -6);
            Camera = o.AddComponent<Camera>();
            Camera.BackgroundColor = new Color(0, 0, 0.5f, 1);
            var sun = new SceneObject("Sun", world: World);
            sun.Transform.LookAt(new Vector3(0.3f, -0.5f, 1));
            sun.AddComponent<DirectionalLight>();
        }

        public MeshRenderer Mesh(BuiltInMesh kind, Vector3 position, Color color, float opacity = 1)
        {
            var o = new SceneObject(kind.ToString(), world: World);
            o.Transform.Position = position;
            o.AddComponent<MeshFilter>().BuiltIn = kind;
            var r = o.AddComponent<MeshRenderer>();
            var m = new Material(kind.ToString(), BuiltInShaders.LitName);
            m.SetColor("_Color", color.ToVector4() with { W = opacity });
            r.SharedMaterial = m;
            return r;
        }

        /// <summary>The window pixel (y down) where a world point shows.</summary>
        public (int X, int Y) Pixel(Vector3 world)
        {
            // Screen points have y growing upwards while screenshot rows grow downwards, hence the
            // subtraction from the height of 240.
            var s = Camera.WorldToScreenPoint(world);
            return ((int)MathF.Round(s.X), (int)MathF.Round(240 - s.Y));
        }

        public Screenshot Capture(WindowHarness harness, string name)
        {
            // The step comes first so that objects and changes made by the test reach the
            // renderer's picture before it is captured.
            World.Step();
            return harness.Capture(Renderer.Picture, name);
        }

        public void Dispose() => World.Dispose();
    }

    [WindowFact]
    public void LitMeshesShowTheirOutsideWhereTheCameraPutsThemAndTheSunBrightensTheFacesItMeets()
    {
        using var harness = new WindowHarness();
        using var s = new Scene();
        s.Mesh(BuiltInMesh.Cube, new Vector3(1.5f, 0, 0), Color.White);
        s.Mesh(BuiltInMesh.Sphere, new Vector3(-1.5f, 0, 0), new Color(1, 0, 0, 1));

        var shot = s.Capture(harness, "lit");

        // The cube is one unit wide, so its face towards the camera at z = -6 lies at z = -0.5.
        var (cx, cy) = s.Pixel(new Vector3(1.5f, 0, -0.5f));
        var cube = shot[cx, cy];
        // White under a colourless light must stay neutral, so equal channels show that no tint
        // crept in.
        Assert.True(cube.R > 150 && cube.R == cube.G && cube.G == cube.B, $"cube front {cube}");
        var (sx, sy) = s.Pixel(new Vector3(-1.5f, 0, -0.5f));
        var sphere = shot[sx, sy];
        Assert.True(sphere.R > 120 && sphere.G < 20, $"sphere {sphere}");
        // This pixel lies above and between the two meshes, so it shows the background: blue 0.5 *
        // 255 rounds to 128.
        Assert.Equal((0, 0, 128), shot[160, 20]);
        // The front face of the cube faces the light more than its top: outward faces are the ones drawn.
        var (tx, ty) = s.Pixel(new Vector3(1.5f, 0.5f, 0));
        // The camera is at y = 0, below the cube's top at y = 0.5, so the row above the edge can
        // be plain background, which the second alternative accepts.
        Assert.True(shot[tx, ty + 4].R > shot[tx, ty - 4].R || shot[tx, ty - 4] == (0, 0, 128));
        Assert.Empty(harness.Warnings);
    }

    [WindowFact]
    public void ATransparentMeshBlendsOverWhatLiesBehindIt()
    {
        using var harness = new WindowHarness();
        using var s = new Scene();
        // Full ambient light without the sun makes the lit colour equal the material's colour,
        // which leaves blending as the one thing that changes the pixel.
        SceneIndex.For(s.World).Ambient = Color.White;
        s.World.FindObject("Sun")!.SetActive(false);
        s.Mesh(BuiltInMesh.Quad, new Vector3(0, 0, 0), new Color(1, 0, 0, 1), opacity: 0.5f).Transform.LocalScale = new Vector3(3, 3, 1);

        var pixel = s.Capture(harness, "blend")[160, 120];
        // Half of red 255 gives about 128, and half of the background's blue 128 gives about 64.
        Assert.InRange(pixel.R, 110, 145);
        Assert.InRange(pixel.B, 50, 75);
    }

    [WindowFact]
    public void ASkinnedMeshFollowsItsJointOnTheGpu()
    {
        using var harness = new WindowHarness();
        using var s = new Scene();
        SceneIndex.For(s.World).Ambient = Color.White;
        var root = new SceneObject("Model", world: s.World);
        var bone = new SceneObject("Bone", world: s.World);
        bone.SetParent(root);
        var body = new SceneObject("Body", world: s.World);
        body.SetParent(root);
        var cube = Primitives.Get(BuiltInMesh.Cube);
        var data = new MeshData(cube.Positions, cube.Indices, cube.Normals, cube.Uvs);
        var weights = new float[cube.Positions.Length * 4];
        // Each vertex has four weight slots; the first gets 1 and the others stay 0. With the
        // joint indices all 0, the whole cube follows the first joint, Bone.
        for (int i = 0; i < cube.Positions.Length; i++) weights[i * 4] = 1;
        data.SetSkin(new byte[cube.Positions.Length * 4], weights);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.Mesh = new Mesh("skinned cube", data, ["Bone"], [Matrix4x4.Identity]);
        var white = new Material("white", BuiltInShaders.LitName);
        skinned.SharedMaterial = white;
        // The bone alone moves, not the body, so the cube can appear at x = 2 just by skinning.
        // The centre must then show the background.
        bone.Transform.LocalPosition = new Vector3(2, 0, 0);

        var shot = s.Capture(harness, "skinned");
        var (x, y) = s.Pixel(new Vector3(2, 0, -0.5f));
        Assert.True(shot[x, y].R > 200, $"the moved cube is not at {x},{y}: {shot[x, y]}");
        Assert.Equal((0, 0, 128), shot[160, 120]);
    }

    [WindowFact]
    public void AGreyMaterialOnAUiImageDrawsItsTextureInGrey()
    {
        using var harness = new WindowHarness();
        var red = new Texture("red", 4, 4, [.. Enumerable.Range(0, 16).SelectMany(_ => new byte[] { 255, 0, 0, 255 })]);
        var picture = new FramePicture();
        picture.AddImage(new PixelRect(0, 0, 100, 100), red, default, Vector4.One);
        picture.AddQuad(new QuadCommand { Destination = new PixelRect(120, 0, 100, 100), Texture = red, Color = Vector4.One, Material = new Material("grey", BuiltInShaders.UiGreyName) });

        var shot = harness.Capture(picture, "grey");
        Assert.Equal((255, 0, 0), shot[50, 50]);
        var grey = shot[170, 50];
        // Luma weighting turns pure red into about 0.299 * 255 = 76, while a plain average of the
        // channels would give 85 and fall outside the range.
        Assert.InRange(grey.R, 70, 82);
        Assert.Equal(grey.R, grey.G);
        Assert.Equal(grey.G, grey.B);
    }

    [WindowFact]
    public void AMaterialNamingAnUnknownShaderDrawsWithTheDefaultAndIsReportedOnce()
    {
        using var harness = new WindowHarness();
        var unknown = new MaterialProperties("Nowhere/Shader");
        unknown.SetColor("_Color", new Vector4(1, 0, 0, 1));
        var picture = new FramePicture();
        int camera = picture.AddCamera(new CameraCommand
        {
            View = Matrix4x4.CreateLookAt(new Vector3(0, 0, 3), Vector3.Zero, Vector3.UnitY),
            Projection = CameraCommand.CreatePerspective(MathF.PI / 3, 320f / 240, 0.1f, 100),
            Clear = CameraClear.ColorAndDepth,
        });
        picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Cube, World = Matrix4x4.Identity, Material = unknown, Camera = camera });
        // The picture is drawn twice because a warning repeated per frame would show up only from
        // the second draw on.
        harness.Capture(picture, "unknown");
        var shot = harness.Capture(picture, "unknown-again");
        // The exact colour shows that the default shader takes _Color from the material and
        // applies no lighting.
        Assert.Equal((255, 0, 0), shot[160, 120]);
        Assert.Contains("no shader named Nowhere/Shader", Assert.Single(harness.Warnings));
    }

    [WindowFact]
    public void AShaderThatDoesNotCompileIsReportedWithTheCompilersMessageAndDrawsWithTheDefault()
    {
        using var harness = new WindowHarness();
        // The vertex shader is a working one, so the failure comes from the fragment source.
        harness.Window.RegisterShader("Broken", new ShaderDefinition(SceneShaders.Vertex, "#version 330\nvoid main() { this is not glsl }", [], new MaterialProperties()));
        var broken = new MaterialProperties("Broken");
        broken.SetColor("_Color", new Vector4(0, 1, 0, 1));
        var picture = new FramePicture();
        int camera = picture.AddCamera(new CameraCommand
        {
            View = Matrix4x4.CreateLookAt(new Vector3(0, 0, 3), Vector3.Zero, Vector3.UnitY),
            Projection = CameraCommand.CreatePerspective(MathF.PI / 3, 320f / 240, 0.1f, 100),
            Clear = CameraClear.ColorAndDepth,
        });
        picture.AddMesh(new MeshCommand { BuiltIn = BuiltInMesh.Cube, World = Matrix4x4.Identity, Material = broken, Camera = camera });
        var shot = harness.Capture(picture, "broken");
        Assert.Equal((0, 255, 0), shot[160, 120]);
        var warning = Assert.Single(harness.Warnings);
        Assert.Contains("Broken does not compile", warning);
        // The word comes from the driver's own message, whose wording and case vary, so nothing
        // more exact is matched.
        Assert.Contains("error", warning, StringComparison.OrdinalIgnoreCase);
    }
}
