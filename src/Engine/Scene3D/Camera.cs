using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Scene3D;

/// <summary>
/// Looks along its object's forward axis (+Z, up +Y) and draws what its culling mask lets through into the window
/// or into <see cref="TargetTexture"/>. Cameras draw in ascending <see cref="Depth"/>.
/// </summary>
/// <remarks>
/// Three spaces: world; viewport (0..1 over the camera's rectangle, origin bottom-left, z = distance in front);
/// screen (pixels of the target, origin bottom-left, y up, z = distance in front).
/// </remarks>
public sealed class Camera : Behaviour
{
    public CameraProjection Projection = CameraProjection.Perspective;

    /// <summary>Vertical opening of a perspective camera, in degrees.</summary>
    public float FieldOfView = 60;

    /// <summary>Half the view height of an orthographic camera, in world units.</summary>
    public float OrthographicSize = 5;

    public float NearClip = 0.3f;
    public float FarClip = 1000;

    public CameraClear ClearFlags = CameraClear.ColorAndDepth;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1);

    /// <summary>Draw order between cameras: lower first, so a higher camera draws over it.</summary>
    public float Depth;

    /// <summary>Bit n set: objects on layer n are seen. All bits by default.</summary>
    public int CullingMask = -1;

    /// <summary>The share of the target drawn into, in 0..1 with the origin at the bottom-left.</summary>
    public Rect ViewportRect = new(0, 0, 1, 1);

    /// <summary>None draws to the window; a render texture makes the camera draw into it (a texture image can show it).</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Marks the camera <see cref="GetMain"/> answers (the scene's main camera).</summary>
    public bool IsMainCamera;

    /// <summary>The main camera of the current world.</summary>
    public static Camera? Main => World.HasCurrent ? GetMain(World.Current) : null;

    /// <summary>The enabled camera marked main with the lowest depth; else none.</summary>
    public static Camera? GetMain(World world)
    {
        Camera? best = null;
        foreach (var camera in SceneIndex.For(world).Cameras)
            if (camera.IsMainCamera && (best is null || camera.Depth < best.Depth)) best = camera;
        return best;
    }

    /// <summary>Every enabled camera of the current world, in draw order.</summary>
    public static IReadOnlyList<Camera> AllCameras => SceneIndex.For(World.Current).SortedCameras();

    /// <summary>Size in pixels of what the camera draws into: its render texture or the screen.</summary>
    public Vector2 TargetSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : SceneIndex.For(World).ScreenSize;

    /// <summary>The camera's rectangle on its target in pixels, origin bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            var r = ClampedViewport;
            return new Rect(r.X * size.X, r.Y * size.Y, r.Width * size.X, r.Height * size.Y);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of the camera's rectangle; 1 for an empty rectangle.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0 && r.Height > 0 ? r.Width / r.Height : 1;
        }
    }

    /// <summary>World to view space (right-handed, looking down -Z), System.Numerics convention; scale is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>View to clip space (OpenGL depth -1..1).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(NearClip, 1e-4f), far = MathF.Max(FarClip, near + 1e-3f);
            return Projection == CameraProjection.Perspective
                ? CameraCommand.CreatePerspective(Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 180, Aspect, near, far)
                : CameraCommand.CreateOrthographic(MathF.Max(OrthographicSize, 1e-4f) * 2, Aspect, near, far);
        }
    }

    /// <summary>True when the camera's rectangle covers no pixels: it draws nothing and converts nothing.</summary>
    public bool IsViewportEmpty => PixelRect.Width < 1 || PixelRect.Height < 1;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        float w = Math.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -view.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        if (Projection == CameraProjection.Orthographic) return ray.Origin + Transform.Forward * (viewport.Z - NearClip);
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + ray.Direction * (along > 1e-6f ? viewport.Z / along : viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>Screen pixels to viewport; a zero-size rectangle gives (0, 0).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = Transform;
        var (position, forward, right, up) = (t.Position, t.Forward, t.Right, t.Up);
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        if (Projection == CameraProjection.Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return new Ray(position + right * (nx * w) + up * (ny * h) + forward * NearClip, forward);
        }
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 360);
        var direction = Vector3.Normalize(forward + right * (nx * tan * Aspect) + up * (ny * tan));
        float along = Vector3.Dot(direction, forward);
        return new Ray(position + direction * (NearClip / along), direction);
    }

    /// <summary>Whether the camera sees objects on <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    private Rect ClampedViewport
    {
        get
        {
            var v = ViewportRect;
            float x0 = Math.Clamp(v.X, 0, 1), y0 = Math.Clamp(v.Y, 0, 1);
            float x1 = Math.Clamp(v.X + v.Width, 0, 1), y1 = Math.Clamp(v.Y + v.Height, 0, 1);
            return float.IsFinite(x0 + y0 + x1 + y1) ? new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0)) : default;
        }
    }

    protected internal override void OnEnable() => SceneIndex.For(World).Add(this);

    protected internal override void OnDisable() => SceneIndex.For(World).Remove(this);
}
