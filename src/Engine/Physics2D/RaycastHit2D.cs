using System.Numerics;

namespace GameShell.Engine.Physics2D;

/// <summary>Where a 2D ray first meets a collider: the collider, the world point, the surface normal there and how far along the ray.</summary>
public sealed record RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance);
