using System.Numerics;

namespace GameShell.Engine.Physics2D;

/// <summary>A simple polygon through <see cref="Points"/> (local units, either winding); a concave one is split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)];

    /// <summary>The corners; assign a new array to change the shape (changing an element in place is not noticed).</summary>
    public Vector2[] Points
    {
        get => _points;
        set
        {
            _points = value ?? [];
            Changed();
        }
    }

    internal override ShapeOutline Outline(Vector2 scale)
    {
        if (_points.Length < 3) return ShapeOutline.Empty($"{_points.Length} points make no polygon");
        var scaled = new Vector2[_points.Length];
        for (int i = 0; i < scaled.Length; i++)
        {
            scaled[i] = (_points[i] + Offset) * scale;
            if (!float.IsFinite(scaled[i].X) || !float.IsFinite(scaled[i].Y)) return ShapeOutline.Empty($"point {_points[i]} is not a number");
        }
        return ShapeOutline.Polygon(scaled);
    }
}
