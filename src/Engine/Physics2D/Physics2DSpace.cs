using System.Numerics;
using GameShell.Engine.UI;

namespace GameShell.Engine.Physics2D;

/// <summary>
/// The frame a group of bodies simulates in: world space, or the root space of one canvas (UI units, unchanged when
/// the window is resized). Bodies in different spaces never touch. The physics world works in metres:
/// a space's units divided by its units per metre.
/// </summary>
internal sealed class Physics2DSpace
{
    public Physics2DSpace(Canvas? canvas, float unitsPerMeter)
    {
        Canvas = canvas;
        UnitsPerMeter = unitsPerMeter;
    }

    /// <summary>Null for world space.</summary>
    public Canvas? Canvas { get; }

    public float UnitsPerMeter { get; set; }

    public Matrix4x4 ToWorld { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 FromWorld { get; private set; } = Matrix4x4.Identity;

    public void Refresh()
    {
        if (Canvas is null) return;
        var m = Canvas.Transform.WorldMatrix;
        if (m == ToWorld) return;
        ToWorld = m;
        FromWorld = Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    /// <summary>A world point in metres of this space.</summary>
    public Vector2 ToMeters(Vector3 world)
    {
        var local = Canvas is null ? world : Vector3.Transform(world, FromWorld);
        return new Vector2(local.X, local.Y) / UnitsPerMeter;
    }

    /// <summary>A point in metres of this space as a world point at depth <paramref name="z"/> of the space.</summary>
    public Vector3 ToWorldPoint(Vector2 meters, float z)
    {
        var local = new Vector3(meters * UnitsPerMeter, z);
        return Canvas is null ? local : Vector3.Transform(local, ToWorld);
    }

    /// <summary>The object's scale relative to this space, per axis.</summary>
    public Vector2 ScaleOf(Matrix4x4 objectWorld)
    {
        var m = Canvas is null ? objectWorld : objectWorld * FromWorld;
        return new Vector2(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length());
    }
}
