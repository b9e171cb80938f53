using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Engine.Physics2D;

/// <summary>
/// Makes its object a 2D rigid body: the fixed step moves the object's transform (x, y and the rotation about z) as
/// the physics world moves the body. The object's colliders give it its shape and mass. Velocities are in the units
/// of the object's space (world units, or UI units for an object under a canvas) per second.
/// </summary>
public sealed class Body2D : Behaviour
{
    private BodyKind2D _kind = BodyKind2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _fixedRotation;
    private bool _isBullet;

    internal BodyProxy? Proxy;

    public BodyKind2D Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            Proxy?.ApplySettings();
        }
    }

    /// <summary>Units per second.</summary>
    public Vector2 Velocity
    {
        get => Proxy?.Velocity ?? _velocity;
        set
        {
            _velocity = value;
            Proxy?.SetVelocity(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Proxy?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            Proxy?.SetAngularVelocity(value);
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale { get => _gravityScale; set { _gravityScale = value; Proxy?.ApplySettings(); } }

    public float LinearDamping { get => _linearDamping; set { _linearDamping = value; Proxy?.ApplySettings(); } }

    public float AngularDamping { get => _angularDamping; set { _angularDamping = value; Proxy?.ApplySettings(); } }

    /// <summary>Contacts never turn the body.</summary>
    public bool FixedRotation { get => _fixedRotation; set { _fixedRotation = value; Proxy?.ApplySettings(); } }

    /// <summary>Sweeps fast bodies against other dynamic bodies too, so they do not pass through thin ones.</summary>
    public bool IsBullet { get => _isBullet; set { _isBullet = value; Proxy?.ApplySettings(); } }

    /// <summary>The mass its colliders give it (physics units), 0 until the first fixed step has built it.</summary>
    public float Mass => Proxy?.Mass ?? 0;

    /// <summary>False once the body was switched off for a position or velocity that is not a number.</summary>
    public bool IsSimulated => Proxy is not { Faulted: true };

    /// <summary>Pushes the body during the next fixed step (units·mass per second squared).</summary>
    public void AddForce(Vector2 force) => Proxy?.AddForce(force);

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> divided by the mass.</summary>
    public void AddImpulse(Vector2 impulse) => Proxy?.AddImpulse(impulse);

    internal Vector2 InitialVelocity => _velocity;
    internal float InitialAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => Physics2DWorld.For(World).AddBody(this);

    protected internal override void OnDisable() => Physics2DWorld.For(World).RemoveBody(this);
}
