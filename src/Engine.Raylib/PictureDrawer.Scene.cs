using System.Numerics;
using GameShell.Engine.Rendering;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

internal sealed unsafe partial class PictureDrawer
{
    private int _camera = -1;
    private bool _inTarget;

    /// <summary>Draws with camera <paramref name="index"/>'s matrices, into its target and viewport, after clearing if asked.</summary>
    private void BeginCamera(FramePicture picture, int index, bool clear)
    {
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
            Rlgl.DrawRenderBatchActive();
            (targetWidth, targetHeight) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        }
        var view = camera.Viewport.IsEmpty ? new PixelRect(0, 0, targetWidth, targetHeight) : camera.Viewport;
        int x = (int)view.X, width = (int)view.Width, height = (int)view.Height;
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
        _camera = index;
    }

    private void EndCamera()
    {
        if (_camera < 0) return;
        Rlgl.DrawRenderBatchActive();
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
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    private void DrawMesh(FramePicture picture, in MeshCommand command)
    {
        UseCamera(picture, command.Camera);
        var mesh = Meshes.Get(command);
        var material = Shaders.Prepare(command.Material);
        // raylib's matrices are the transpose of System.Numerics' (column vectors).
        RL.DrawMesh(mesh, material, Matrix4x4.Transpose(command.World));
    }

    private void DrawParticles(FramePicture picture, in ParticleCommand particles)
    {
        if (particles.Count == 0) return;
        UseCamera(picture, particles.Camera);
        ref readonly var view = ref picture.Cameras[particles.Camera].View;
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        uint texture = particles.Texture is { } t && Textures.TryGet(t, out var gpu, out _) ? gpu.Id : Rlgl.GetTextureIdDefault();

        Rlgl.DisableDepthMask(); // blended sprites must not hide each other
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Count; i++)
        {
            var c = RaylibColors.From(particles.Colors[i]);
            var p = particles.Positions[i];
            var r = right * (particles.Sizes[i] / 2);
            var u = up * (particles.Sizes[i] / 2);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(p - r + u, 0, 0);
            Vertex(p - r - u, 0, 1);
            Vertex(p + r - u, 1, 1);
            Vertex(p + r + u, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
