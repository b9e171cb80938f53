using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Engine.Physics2D;

/// <summary>
/// A 2D shape on its object, in the object's local units. It moves with the nearest <see cref="Body2D"/> of the object
/// or its ancestors (placed where it sat relative to that body when the shapes were last built: when its collider
/// changes or a body comes or goes); without one it is a static body of its own. A trigger reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _density = 1;
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>Reports overlaps to trigger handlers instead of colliding.</summary>
    public bool IsTrigger { get => _isTrigger; set => Set(ref _isTrigger, value); }

    /// <summary>The shape's centre relative to the object's origin, in local units.</summary>
    public Vector2 Offset { get => _offset; set => Set(ref _offset, value); }

    /// <summary>Mass per square physics unit; a dynamic body's mass is the sum over its colliders.</summary>
    public float Density { get => _density; set => Set(ref _density, value); }

    public float Friction { get => _friction; set => Set(ref _friction, value); }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float Bounciness { get => _bounciness; set => Set(ref _bounciness, value); }

    /// <summary>The body this collider moves with, or null for the implicit static body.</summary>
    public Body2D? Body => Proxy?.Settings;

    /// <summary>True when the world point lies inside the shape as the physics world last placed it.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => Physics2DWorld.For(World).OverlapPoint(this, worldPoint);

    /// <summary>The shape's outline in local units (around <see cref="Offset"/>), or empty when it has no area.</summary>
    internal abstract ShapeOutline Outline(Vector2 scale);

    internal BodyProxy? Proxy;

    protected internal override void OnEnable() => Physics2DWorld.For(World).AddCollider(this);

    protected internal override void OnDisable() => Physics2DWorld.For(World).RemoveCollider(this);

    /// <summary>Rebuilds the shape in the next fixed step.</summary>
    protected void Changed() => Proxy?.MarkShapesDirty();

    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }
}
