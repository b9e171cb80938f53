using System.Numerics;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>
/// Starts a camera's pass: clears, then mesh and particle commands that name this camera draw with its matrices.
/// Matrices use the System.Numerics convention (row vectors) and OpenGL clip space (depth -1 to 1).
/// </summary>
public struct CameraCommand
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public CameraClear Clear;
    public Vector4 ClearColor;

    /// <summary>Region of the target in pixels (y down); empty means the whole target.</summary>
    public PixelRect Viewport;

    /// <summary>None draws to the window; a texture here becomes a render target that quads naming the same texture show.</summary>
    public Texture? Target;

    /// <summary>The way the scene's directional light travels, in world space (unit length); zero for no light.</summary>
    public Vector3 LightDirection;

    /// <summary>Colour times intensity of the directional light.</summary>
    public Vector4 LightColor;

    /// <summary>Light every lit surface gets from all around.</summary>
    public Vector4 Ambient;

    /// <summary>A right-handed perspective projection (looking down -Z) in OpenGL clip space.</summary>
    public static Matrix4x4 CreatePerspective(float fieldOfViewY, float aspect, float near, float far)
    {
        var m = Matrix4x4.CreatePerspectiveFieldOfView(fieldOfViewY, aspect, near, far);
        m.M33 = (far + near) / (near - far);
        m.M43 = 2 * far * near / (near - far);
        return m;
    }

    /// <summary>A right-handed orthographic projection of the given view height in OpenGL clip space.</summary>
    public static Matrix4x4 CreateOrthographic(float height, float aspect, float near, float far)
    {
        var m = Matrix4x4.CreateOrthographic(height * aspect, height, near, far);
        m.M33 = 2 / (near - far);
        m.M43 = (near + far) / (near - far);
        return m;
    }
}
