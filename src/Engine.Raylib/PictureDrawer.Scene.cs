/*
 * Runs the 3D side of a picture: camera passes, meshes and camera-facing particles. BeginCamera
 * sets target, viewport, matrices and depth state, and EndCamera undoes them; the two must pair up
 * because the projection matrix is pushed and popped. DrawMesh and DrawParticles go through
 * UseCamera, which switches passes when their camera is not the open one. The fields record the
 * open pass (-1 for none), whether it renders to a texture and whether depth writes are off for
 * transparent meshes, so they must change together with the GL state.
 */
using System.Numerics;
using GameShell.Engine.Rendering;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

internal sealed unsafe partial class PictureDrawer
{
    private const int CullFront = 0, CullBack = 1;

    private int _camera = -1;
    private bool _inTarget;
    private bool _blending;
    private Matrix4x4* _joints;

    /// <summary>Draws with camera <paramref name="index"/>'s matrices, into its target and viewport, after clearing if asked.</summary>
    private void BeginCamera(FramePicture picture, int index, bool clear)
    {
        // A clip left by 2D drawing would cut into the scene.
        SetClip(PixelRect.Unbounded);
        ref readonly var camera = ref picture.Cameras[index];
        int targetWidth, targetHeight;
        if (camera.Target is { } target)
        {
            var gpu = Textures.GetTarget(target);
            RL.BeginTextureMode(gpu);
            _inTarget = true;
            (targetWidth, targetHeight) = (gpu.Texture.Width, gpu.Texture.Height);
        }
        else
        {
            // Batched 2D shapes are drawn on flush, so they must go out before the viewport and
            // matrices change.
            Rlgl.DrawRenderBatchActive();
            (targetWidth, targetHeight) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        }
        var view = camera.Viewport.IsEmpty ? new PixelRect(0, 0, targetWidth, targetHeight) : camera.Viewport;
        int x = (int)view.X, width = (int)view.Width, height = (int)view.Height;
        // In a target 720 high, a view at Y 20 with height 200 starts at row 500.
        int y = targetHeight - (int)view.Y - height; // GL counts rows from the bottom
        Rlgl.Viewport(x, y, width, height);
        if (clear) Clear(camera, x, y, width, height);

        var projection = camera.Projection;
        var viewMatrix = camera.View;
        // System.Numerics row-vector matrices have the memory layout of GL's column-major ones.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&viewMatrix);
        Rlgl.EnableDepthTest();
        // A view that mirrors (the engine's +Z-forward scenes) turns outward faces clockwise on screen.
        Rlgl.SetCullFace(viewMatrix.GetDeterminant() < 0 ? CullFront : CullBack);
        Shaders.SetScene(camera);
        _camera = index;
    }

    private void EndCamera()
    {
        if (_camera < 0) return;
        // Flushed first, while the camera's matrices and depth state still apply.
        Rlgl.DrawRenderBatchActive();
        SetBlending(false);
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if (_inTarget) RL.EndTextureMode();
        else Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        _inTarget = false;
        _camera = -1;
    }

    private void UseCamera(FramePicture picture, int index)
    {
        // Resuming a camera after 2D drawing or another camera must not clear, or what it drew
        // earlier would be lost.
        if (_camera == index) return;
        EndCamera();
        BeginCamera(picture, index, clear: false);
    }

    private static void Clear(in CameraCommand camera, int x, int y, int width, int height)
    {
        if (camera.Clear == CameraClear.None) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        if (camera.Clear == CameraClear.ColorAndDepth)
        {
            RL.ClearBackground(RaylibColors.From(camera.ClearColor));
        }
        else
        {
            // The call clears colour and depth together, so masking colour leaves just the depth
            // cleared.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawMesh(FramePicture picture, in MeshCommand command)
    {
        UseCamera(picture, command.Camera);
        SetBlending(command.Transparent);
        var mesh = Meshes.Get(command);
        bool skinned = command.Joints is not null && command.JointCount > 0 && command.Mesh is { IsSkinned: true };
        var material = Shaders.Prepare(command.Material, skinned);
        if (skinned)
        {
            // raylib uploads these as "boneMatrices" in DrawMesh; they map mesh space to world, so the model matrix is unused.
            int count = Math.Min(command.JointCount, SceneShaders.MaxJoints);
            // Allocated on first use at the largest size and reused; only the first count entries
            // are filled and passed on.
            if (_joints is null) _joints = (Matrix4x4*)NativeMemory.Alloc((nuint)(SceneShaders.MaxJoints * sizeof(Matrix4x4)));
            for (int i = 0; i < count; i++) _joints[i] = Matrix4x4.Transpose(command.Joints![i]);
            // The local mesh is a copy of the cached struct, so this pointer does not reach the
            // cache, where UnloadMesh would try to free it.
            mesh.BoneMatrices = _joints;
            mesh.BoneCount = count;
            RL.DrawMesh(mesh, material, Matrix4x4.Identity);
            return;
        }
        // raylib's matrices are the transpose of System.Numerics' (column vectors).
        RL.DrawMesh(mesh, material, Matrix4x4.Transpose(command.World));
    }

    /// <summary>Transparent meshes blend over what is drawn and leave the depth buffer alone.</summary>
    private void SetBlending(bool on)
    {
        if (_blending == on) return;
        // The depth mask applies when a batch is flushed, so pending shapes go out before it
        // changes.
        Rlgl.DrawRenderBatchActive();
        _blending = on;
        if (on) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();
    }

    private void DrawParticles(FramePicture picture, in ParticleCommand particles)
    {
        if (particles.Count == 0) return;
        UseCamera(picture, particles.Camera);
        ref readonly var view = ref picture.Cameras[particles.Camera].View;
        // The view matrix's first two columns are the camera's right and up axes in world space.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        // Without a usable texture the default white one leaves plain squares in the particle's
        // colour.
        uint texture = Rlgl.GetTextureIdDefault();
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (particles.Texture is { } t && Textures.TryGet(t, out var gpu, out bool flipped))
        {
            texture = gpu.Id;
            if (!particles.Source.IsEmpty)
            {
                // Pixels become texture coordinates: X 64 in a texture 256 wide gives u0 0.25.
                var r = particles.Source;
                (u0, v0, u1, v1) = (r.X / gpu.Width, r.Y / gpu.Height, r.Right / gpu.Width, r.Bottom / gpu.Height);
            }
            // A flipped texture swaps top and bottom: v 0.25 to 0.5 becomes 0.75 to 0.5.
            if (flipped) (v0, v1) = (1 - v0, 1 - v1);
        }
        // Brings _blending and the depth mask back in step, since the code below switches the mask
        // directly and ends with it on.
        SetBlending(false);

        Rlgl.DisableDepthMask(); // blended sprites must not hide each other
        Rlgl.DisableBackfaceCulling(); // camera-facing either way, whichever way the view turns
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Count; i++)
        {
            var c = RaylibColors.From(particles.Colors[i]);
            var p = particles.Positions[i];
            // Half the size each way: size 2 at the origin spans -1 to 1 along both axes.
            var r = right * (particles.Sizes[i] / 2);
            var u = up * (particles.Sizes[i] / 2);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(p - r + u, u0, v0);
            Vertex(p - r - u, u0, v1);
            Vertex(p + r - u, u1, v1);
            Vertex(p + r + u, u1, v0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Must come before culling and depth writes return, or the batch would be drawn with them
        // on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void FreeJoints()
    {
        if (_joints is not null) NativeMemory.Free(_joints);
        _joints = null;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
