using System.Numerics;

namespace GameShell.Engine.Physics2D;

/// <summary>A disc of <see cref="Radius"/> local units around the offset; an unevenly scaled object takes its larger scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    internal override ShapeOutline Outline(Vector2 scale) =>
        ShapeOutline.Circle(Offset * scale, _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
}
