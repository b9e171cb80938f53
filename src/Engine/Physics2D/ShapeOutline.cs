using System.Numerics;

namespace GameShell.Engine.Physics2D;

/// <summary>A collider's shape scaled to its object: a circle (centre, radius) or a polygon; empty when it has no area.</summary>
internal readonly struct ShapeOutline
{
    private ShapeOutline(Vector2 centre, float radius, Vector2[]? points, string? emptyReason)
    {
        Centre = centre;
        Radius = radius;
        Points = points;
        EmptyReason = emptyReason;
    }

    public Vector2 Centre { get; }
    public float Radius { get; }
    public Vector2[]? Points { get; }

    /// <summary>Why the shape has no area; null for a usable shape.</summary>
    public string? EmptyReason { get; }

    public bool IsCircle => Points is null && EmptyReason is null;

    public static ShapeOutline Circle(Vector2 centre, float radius) =>
        float.IsFinite(radius) && radius > 0 && float.IsFinite(centre.X) && float.IsFinite(centre.Y)
            ? new(centre, radius, null, null)
            : Empty($"radius {radius} gives no area");

    public static ShapeOutline Polygon(Vector2[] points) => new(default, 0, points, null);

    public static ShapeOutline Empty(string reason) => new(default, 0, null, reason);
}
