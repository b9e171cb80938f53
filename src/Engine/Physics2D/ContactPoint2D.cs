using System.Numerics;

namespace GameShell.Engine.Physics2D;

/// <summary>Where two 2D colliders touch, in world space, and the surface normal there pointing toward the receiving collider.</summary>
public record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
