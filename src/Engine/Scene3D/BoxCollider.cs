using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Scene3D;

/// <summary>
/// A box in its object's space that rays hit (<see cref="ColliderQuery"/>) and the pointer presses through the main
/// camera. It turns and scales with its object.
/// </summary>
public sealed class BoxCollider : Behaviour
{
    /// <summary>Centre of the box in the object's space.</summary>
    public Vector3 Center;

    /// <summary>Edge lengths in the object's space.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Triggers are skipped by ray queries unless asked for.</summary>
    public bool IsTrigger;

    /// <summary>Where a ray meets the box within <paramref name="maxDistance"/> (along the ray from its origin), or false.</summary>
    public bool Raycast(Ray ray, float maxDistance, out ColliderHit hit)
    {
        hit = default;
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var origin = Vector3.Transform(ray.Origin, inverse);
        var direction = Vector3.TransformNormal(ray.Direction, inverse);
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i]) return false;
                continue;
            }
            float t0 = (min[i] - o) / d, t1 = (max[i] - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) { enter = t0; axis = i; }
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        if (exit < 0) return false;
        // The ray starts inside: it hits where it leaves.
        float t = enter >= 0 ? enter : exit;
        var localPoint = origin + direction * t;
        var point = Vector3.Transform(localPoint, world);
        float distance = Vector3.Dot(point - ray.Origin, ray.Direction);
        if (distance > maxDistance || !float.IsFinite(distance)) return false;
        var localNormal = Vector3.Zero;
        if (axis >= 0) localNormal[axis] = direction[axis] > 0 ? -1 : 1;
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inverse));
        hit = new ColliderHit(this, point, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.Zero, distance);
        return true;
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var world = Transform.WorldMatrix;
            var center = Vector3.Transform(Center, world);
            var e = Vector3.Abs(Size) * 0.5f;
            var extents = new Vector3(
                MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
                MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
                MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
            return new Bounds(center, extents * 2);
        }
    }

    protected internal override void OnEnable() => SceneIndex.For(World).Add(this);
    protected internal override void OnDisable() => SceneIndex.For(World).Remove(this);
}
