/*
 * Describes a ray in the plane as an immutable value; the constructor normalises the direction, so
 * GetPoint then measures distance in plane units.
 */
using System.Numerics;

namespace GameShell.Engine.Mathematics;

/// <summary>A half-line in the plane from an origin along a direction (unit length when built by the constructor).</summary>
public readonly struct Ray2D : IEquatable<Ray2D>
{
    public Ray2D(Vector2 origin, Vector2 direction)
    {
        Origin = origin;
        // Normalising a zero vector would give NaN, so zero is kept and GetPoint then returns the
        // origin for any finite distance.
        Direction = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
    }

    public Vector2 Origin { get; init; }

    /// <summary>
    /// An object initialiser bypasses normalisation: (3, 4) set here keeps length 5, and
    /// GetPoint(1) moves 5 units.
    /// </summary>
    public Vector2 Direction { get; init; }

    public Vector2 GetPoint(float distance) => Origin + Direction * distance;

    public static bool operator ==(Ray2D a, Ray2D b) => a.Equals(b);
    public static bool operator !=(Ray2D a, Ray2D b) => !a.Equals(b);

    public bool Equals(Ray2D other) => Origin.Equals(other.Origin) && Direction.Equals(other.Direction);

    public override bool Equals(object? obj) => obj is Ray2D other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public override string ToString() => $"Ray2D(origin {Origin}, direction {Direction})";
}
