using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Engine.Physics2D;

/// <summary>
/// What a collider is told about one solid contact: the other object and its collider, where they touch and how fast
/// they met. One record per contact and side, updated in place each fixed step and reused for a later contact once this one
/// has ended, so keep the values, not the record.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _contacts = new ContactPoint2D[2];

    internal Collision2D() { }

    internal void Reset(Collider2D? own, Collider2D? other)
    {
        OwnCollider = own!;
        Collider = other!;
        RelativeVelocity = default;
        ContactCount = 0;
    }

    /// <summary>The other collider of the contact.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The collider of the receiving object.</summary>
    public Collider2D OwnCollider { get; private set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other body's velocity minus the receiving body's, in units of their space per second; at the first contact, as they were just before it.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Contact points (0 to 2); none in the step the contact ended.</summary>
    public int ContactCount { get; internal set; }

    public ContactPoint2D GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), $"GetContact: {index} is not below the contact count {ContactCount}");

    internal void SetContact(int index, ContactPoint2D point) => _contacts[index] = point;

    public override string ToString() => $"Collision2D with {SceneObject.Name} ({ContactCount} points, relative velocity {RelativeVelocity})";
}
