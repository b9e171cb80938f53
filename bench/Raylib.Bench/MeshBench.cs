/*
 * Times a grid of lit spheres drawn by the engine against the same grid drawn by plain raylib
 * calls. Run builds one sphere with Blob, sets up a world around it, and copies each object's
 * world matrix for BareMeshLoop, which uploads its own copy of the mesh and reads camera, light
 * and colour once. SideBySide then alternates the two frame functions in the caller's window. The
 * comparison holds only while the scene stays still after setup, since the bare loop doesn't look
 * at it again. The window has to stay open until Run returns, because the bare loop's GPU
 * resources are released on the way out.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Raylib;
using GameShell.Engine.Rendering;
using GameShell.Engine.Scene3D;
using Raylib_cs;
using Camera = GameShell.Engine.Scene3D.Camera;
using Material = GameShell.Engine.Assets.Material;
using Mesh = GameShell.Engine.Assets.Mesh;

namespace GameShell.Raylib.Bench;

/// <summary>
/// 1,000 mesh renderers of one 500-triangle mesh, lit by a directional light, drawn through the engine (a world frame:
/// the scene render phase builds the picture, the backend draws it) against a bare raylib loop that draws the same
/// uploaded mesh 1,000 times with the same compiled shader and uniforms. Alternating rounds in one window.
/// </summary>
internal static unsafe class MeshBench
{
    public const int Renderers = 1000;

    public static int Run(RaylibWindow window, int frames, int rounds)
    {
        var data = Blob(25, 10);
        using var world = new World(new ManualClock(1.0 / 60));
        // Turns a reported error into an exception that carries the place as its message and the
        // first error as its cause, instead of letting the run go on quietly.
        world.ErrorReporter = (ex, where) => throw new InvalidOperationException(where, ex);
        var renderer = SceneRenderer.Install(world);
        SceneIndex.For(world).ScreenSize = new Vector2(window.Width, window.Height);
        var cameraObject = new SceneObject("Camera", world: world);
        cameraObject.Transform.Position = new Vector3(0, 0, -30);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 200;
        var sun = new SceneObject("Sun", world: world);
        sun.Transform.LookAt(new Vector3(0.3f, -0.5f, 1));
        sun.AddComponent<DirectionalLight>();
        var mesh = new Mesh("blob", data);
        var material = new Material("lit", BuiltInShaders.LitName);
        material.SetColor("_Color", new Vector4(0.8f, 0.6f, 0.3f, 1));
        var transforms = new Matrix4x4[Renderers];
        for (int i = 0; i < Renderers; i++)
        {
            var o = new SceneObject("m" + i, world: world);
            // Lays out 40 columns by 25 rows centred on the origin: i = 0 lands at (-17.55, -10.8)
            // and i = 999 at (17.55, 10.8). Spheres are 0.6 across and 0.9 apart, so they don't
            // overlap.
            o.Transform.LocalPosition = new Vector3(i % 40 - 19.5f, i / 40 - 12f, 0) * 0.9f;
            o.Transform.LocalScale = new Vector3(0.6f);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            // Read after position and scale are set; the array holds values, so moving an object
            // later would change the engine's frame only.
            transforms[i] = o.Transform.WorldMatrix;
        }
        world.Step(2);
        // Built after the world has stepped, because the constructor takes the main light, ambient
        // colour and camera matrices once. Being declared after the world, it is also disposed
        // before it.
        using var bare = new BareMeshLoop(data, camera, SceneIndex.For(world), material, transforms);

        void Engine()
        {
            world.Step();
            window.Draw(renderer.Picture);
        }

        var (engine, baseline, allocated) = SideBySide.Run(Engine, bare.Frame, frames, rounds);
        Console.WriteLine($"frame: {Renderers} mesh renderers x {data.Indices.Length / 3} triangles, lit, {window.Width}x{window.Height}, {rounds} rounds of {frames} frames, median");
        // The drawn count shows whether the engine really submitted all the renderers; a lower
        // number would make the ratio meaningless.
        Console.WriteLine($"engine (world frame + backend): {engine:F3} ms/frame ({renderer.MeshesDrawn} meshes drawn)");
        Console.WriteLine($"bare raylib loop:               {baseline:F3} ms/frame");
        // The target is only printed: the method returns 0 whatever the ratio is.
        Console.WriteLine($"ratio engine/bare:              {engine / baseline:F2} (target <= 1.30)");
        Console.WriteLine($"managed allocation per engine frame: {allocated} bytes");
        return 0;
    }

    /// <summary>A sphere of <paramref name="slices"/> x <paramref name="stacks"/> quads: 2 x slices x (stacks) triangles, about 500.</summary>
    private static MeshData Blob(int slices, int stacks)
    {
        // Each ring repeats its first vertex at the end, giving (slices + 1) x (stacks + 1)
        // vertices: 26 x 11 = 286 for the mesh used here. That product must stay within 65,536 for
        // the ushort indices to reach every vertex.
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int j = 0; j <= stacks; j++)
            for (int i = 0; i <= slices; i++)
            {
                float phi = MathF.PI * j / stacks, theta = 2 * MathF.PI * i / slices;
                // A unit vector serves as the normal, and half of it as the position, so the
                // sphere has radius 0.5.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(n * 0.5f);
                normals.Add(n);
            }
        var indices = new List<ushort>();
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                // Here a is a vertex on ring j and c the one below it on ring j + 1. With 25
                // slices, j = 1 and i = 0 give a = 26 and c = 52, hence triangles 26, 53, 27 and
                // 26, 52, 53.
                int a = j * (slices + 1) + i, c = a + slices + 1;
                indices.AddRange([(ushort)a, (ushort)(c + 1), (ushort)(a + 1), (ushort)a, (ushort)c, (ushort)(c + 1)]);
            }
        return new MeshData(positions.ToArray(), indices.ToArray(), normals.ToArray());
    }

    /// <summary>The floor: one uploaded mesh and the engine's lit shader, drawn with raylib's DrawMesh at fixed matrices.</summary>
    private sealed class BareMeshLoop : IDisposable
    {
        private readonly Raylib_cs.Mesh _mesh;
        private readonly Raylib_cs.Material _material;
        private readonly Matrix4x4[] _transforms;
        private readonly Matrix4x4 _view, _projection;

        public BareMeshLoop(MeshData data, Camera camera, SceneIndex scene, Material material, Matrix4x4[] transforms)
        {
            var mesh = new Raylib_cs.Mesh { VertexCount = data.Positions.Length, TriangleCount = data.Indices.Length / 3 };
            mesh.Vertices = Copy<Vector3, float>(data.Positions);
            mesh.Normals = Copy<Vector3, float>(data.Normals!);
            mesh.Indices = Copy<ushort, ushort>(data.Indices);
            RL.UploadMesh(&mesh, false);
            // Stored only after the upload, because UploadMesh writes the GPU buffer ids into the
            // struct it is given.
            _mesh = mesh;
            var shader = RL.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.LitFragment);
            _material = RL.LoadMaterialDefault();
            _material.Shader = shader;
            // Locs is a pointer shared by both copies of the shader struct, so this write also
            // reaches the material assigned above. DrawMesh uses the entry to bind the albedo
            // texture.
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = RL.GetShaderLocation(shader, "_MainTex");
            var color = material.GetColor("_Color");
            // Uniform values stay with the shader program, so this one and those below are set
            // once here and not in Frame.
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "_Color"), &color, ShaderUniformDataType.Vec4);
            int lit = 1;
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "_Lit"), &lit, ShaderUniformDataType.Int);
            var light = scene.MainLight!;
            var direction = Vector3.Normalize(light.Transform.Forward);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "_LightDir"), &direction, ShaderUniformDataType.Vec3);
            var lightColor = new Vector4(1, 1, 1, 1);
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "_LightColor"), &lightColor, ShaderUniformDataType.Vec4);
            var ambient = scene.Ambient.ToVector4();
            RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "_Ambient"), &ambient, ShaderUniformDataType.Vec4);
            // DrawMesh expects the translation in the fourth column, while System.Numerics keeps
            // it in the fourth row: the first object's -17.55 moves from M41 to M14. View and
            // projection stay as they are, because MultMatrixf reads their floats in OpenGL's
            // order.
            _transforms = transforms.Select(Matrix4x4.Transpose).ToArray();
            _view = camera.ViewMatrix;
            _projection = camera.ProjectionMatrix;
        }

        public void Frame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(48, 77, 120, 255));
            BareView.Begin(_projection, _view);
            Rlgl.SetCullFace(0);
            for (int i = 0; i < _transforms.Length; i++) RL.DrawMesh(_mesh, _material, _transforms[i]);
            // Flushes pending batched geometry while this view and cull setting still apply; only
            // then are both put back for later drawing.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            BareView.End();
            RL.EndDrawing();
        }

        private static TOut* Copy<TIn, TOut>(TIn[] source) where TIn : unmanaged where TOut : unmanaged
        {
            uint bytes = (uint)(source.Length * sizeof(TIn));
            // Uses raylib's allocator because UnloadMesh frees these arrays with the matching
            // call. An empty source still gets one byte, and nothing is copied into it.
            var target = (TOut*)RL.MemAlloc(Math.Max(bytes, 1));
            fixed (TIn* from = source) Buffer.MemoryCopy(from, target, bytes, bytes);
            return target;
        }

        public void Dispose()
        {
            RL.UnloadMesh(_mesh);
            // Releases the custom shader along with the material, so the shader needs no unload of
            // its own.
            RL.UnloadMaterial(_material);
        }
    }
}
