using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace GameShell.Engine.Physics2D;

/// <summary>
/// The physics world's side of one scene object: its Aether body, the colliders it carries (its own and those of
/// descendants without a body of their own) and the settings of its <see cref="Body2D"/> (a static body without one). Owned by the <see cref="Physics2DWorld"/>, which creates the
/// Aether body in the first fixed step after the object gets a collider or a body.
/// </summary>
internal sealed class BodyProxy
{
    private readonly Physics2DWorld _owner;
    private readonly List<Fixture> _fixtures = new();
    private Vector2 _readPosition;
    private float _readAngle;
    private Vector2 _pendingForce;

    public BodyProxy(Physics2DWorld owner, SceneObject obj)
    {
        _owner = owner;
        Object = obj;
    }

    public SceneObject Object { get; }

    public Body2D? Settings { get; set; }

    public List<Collider2D> Colliders { get; } = new();

    public Body? Body { get; private set; }

    public Physics2DSpace? Space { get; private set; }

    public bool ShapesDirty { get; private set; } = true;

    public bool Faulted { get; private set; }

    /// <summary>Index in the owner's list, for removal in constant time.</summary>
    public int Index { get; set; } = -1;

    /// <summary>Velocity in metres per second before this fixed step's solve: what a contact that begins in it met.</summary>
    public AVector2 PreStepVelocity { get; private set; }

    public BodyKind2D Kind => Settings?.Kind ?? BodyKind2D.Static;

    public bool IsEmpty => Settings is null && Colliders.Count == 0;

    public float UnitsPerMeter => Space?.UnitsPerMeter ?? 1;

    public Vector2 Velocity => Body is { } b ? ToNumerics(b.LinearVelocity) * UnitsPerMeter : Settings?.InitialVelocity ?? default;

    public float AngularVelocity => Body is { } b ? b.AngularVelocity * Mathematics.MathX.Rad2Deg : Settings?.InitialAngularVelocity ?? 0;

    public float Mass => Body?.Mass ?? 0;

    public void MarkShapesDirty() => ShapesDirty = true;

    public void SetVelocity(Vector2 velocity)
    {
        if (Body is not { } b) return;
        b.LinearVelocity = ToAether(velocity / UnitsPerMeter);
        b.Awake = true;
    }

    public void SetAngularVelocity(float degreesPerSecond)
    {
        if (Body is not { } b) return;
        b.AngularVelocity = degreesPerSecond * Mathematics.MathX.Deg2Rad;
        b.Awake = true;
    }

    public void AddForce(Vector2 force) => _pendingForce += force;

    public void AddImpulse(Vector2 impulse)
    {
        if (Body is not { } b || Kind != BodyKind2D.Dynamic) return;
        b.ApplyLinearImpulse(ToAether(impulse / UnitsPerMeter));
    }

    /// <summary>Copies the <see cref="Body2D"/> settings (or the static defaults) onto the Aether body.</summary>
    public void ApplySettings()
    {
        if (Body is not { } b) return;
        var kind = Kind;
        b.BodyType = kind switch { BodyKind2D.Dynamic => BodyType.Dynamic, BodyKind2D.Kinematic => BodyType.Kinematic, _ => BodyType.Static };
        var s = Settings;
        b.IgnoreGravity = s is null || s.GravityScale == 0;
        b.LinearDamping = s?.LinearDamping ?? 0;
        b.AngularDamping = s?.AngularDamping ?? 0;
        b.FixedRotation = s?.FixedRotation ?? false;
        b.IsBullet = s?.IsBullet ?? false;
        b.Awake = true;
    }

    /// <summary>Before the solve: the body follows its transform where the transform was moved, and gets its shapes.</summary>
    /// <param name="stepping">A fixed step follows: apply the forces waiting for it.</param>
    public void SyncIn(Physics2DSpace space, AVector2 gravity, bool stepping)
    {
        if (Faulted) return;
        var transform = Object.Transform;
        var position = space.ToMeters(transform.Position);
        float angle = AngleOf(transform.Rotation);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(angle))
        {
            Fault("position");
            return;
        }
        if (Body is null)
        {
            Space = space;
            Body = _owner.Aether.CreateBody(ToAether(position), angle, BodyType.Static);
            Body.Tag = this;
            ApplySettings();
            if (Settings is { } s)
            {
                SetVelocity(s.InitialVelocity);
                SetAngularVelocity(s.InitialAngularVelocity);
            }
            ShapesDirty = true;
        }
        else if (space != Space || position != _readPosition || angle != _readAngle)
        {
            if (space != Space) ShapesDirty = true;
            Space = space;
            Body.SetTransform(ToAether(position), angle);
            Body.Awake = true;
        }
        _readPosition = position;
        _readAngle = angle;
        if (ShapesDirty) RebuildShapes(space);
        var b = Body;
        if (!Finite(b.LinearVelocity) || !float.IsFinite(b.AngularVelocity))
        {
            Fault("velocity");
            return;
        }
        if (!stepping) return;
        if (Kind == BodyKind2D.Dynamic)
        {
            float gravityScale = Settings?.GravityScale ?? 1;
            // Aether has one gravity per world; other scales add the difference as a force.
            var force = ToAether(_pendingForce / space.UnitsPerMeter);
            if (gravityScale != 1 && gravityScale != 0) force += gravity * ((gravityScale - 1) * b.Mass);
            if (force != AVector2.Zero) b.ApplyForce(force);
        }
        _pendingForce = default;
        PreStepVelocity = b.LinearVelocity;
    }

    /// <summary>After the solve: a moving body moves its transform.</summary>
    public void SyncOut()
    {
        if (Faulted || Body is not { } b || Space is not { } space || Kind == BodyKind2D.Static) return;
        if (!Finite(b.Position) || !Finite(b.LinearVelocity) || !float.IsFinite(b.Rotation))
        {
            Fault("position or velocity");
            return;
        }
        if (!b.Awake) return;
        var transform = Object.Transform;
        var position = ToNumerics(b.Position);
        if (position != _readPosition)
        {
            var world = transform.Position;
            float z = space.Canvas is null ? world.Z : Vector3.Transform(world, space.FromWorld).Z;
            transform.Position = space.ToWorldPoint(position, z);
        }
        if (b.Rotation != _readAngle) transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b.Rotation);
        // What the transform reads back is what the next step compares against, so rounding is not taken for a move.
        _readPosition = space.ToMeters(transform.Position);
        _readAngle = AngleOf(transform.Rotation);
    }

    public void Destroy()
    {
        if (Body is { } b) _owner.Aether.Remove(b);
        Body = null;
        _fixtures.Clear();
    }

    /// <summary>True when the point (metres of this body's space) lies inside a fixture of <paramref name="collider"/>.</summary>
    public bool TestPoint(Collider2D collider, AVector2 point)
    {
        foreach (var f in _fixtures)
            if (f.Tag == collider && f.TestPoint(ref point)) return true;
        return false;
    }

    private void RebuildShapes(Physics2DSpace space)
    {
        var b = Body!;
        ShapesDirty = false;
        foreach (var f in _fixtures) b.Remove(f);
        _fixtures.Clear();
        var ownScale = space.ScaleOf(Object.Transform.WorldMatrix) / space.UnitsPerMeter;
        foreach (var collider in Colliders)
        {
            if (!collider.IsAlive) continue;
            var obj = collider.SceneObject;
            var place = obj == Object ? Placement.Identity : PlacementOf(obj, space);
            var outline = collider.Outline(obj == Object ? ownScale : space.ScaleOf(obj.Transform.WorldMatrix) / space.UnitsPerMeter);
            if (outline.EmptyReason is { } reason)
            {
                _owner.WarnEmpty(collider, reason);
                continue;
            }
            if (outline.IsCircle)
                Add(collider, new CircleShape(outline.Radius, collider.Density) { Position = ToAether(place.Apply(outline.Centre)) });
            else
            {
                var points = outline.Points!;
                for (int i = 0; i < points.Length; i++) points[i] = place.Apply(points[i]);
                if (!new Vertices(Array.ConvertAll(points, ToAether)).IsSimple())
                    _owner.WarnEmpty(collider, "crosses itself");
                else if (!AddPolygon(collider, points))
                    _owner.WarnEmpty(collider, "its points enclose no area");
            }
        }
        b.ResetMassData();
    }

    /// <summary>Where a descendant's collider sits in this body's frame, from the two objects' placements now.</summary>
    private Placement PlacementOf(SceneObject obj, Physics2DSpace space)
    {
        var position = space.ToMeters(obj.Transform.Position) - _readPosition;
        float angle = AngleOf(obj.Transform.Rotation) - _readAngle;
        return new Placement(Placement.Rotate(position, -_readAngle), angle);
    }

    /// <summary>A turn and then a shift in the plane.</summary>
    private readonly struct Placement(Vector2 offset, float angle)
    {
        private readonly float _cos = MathF.Cos(angle), _sin = MathF.Sin(angle);

        public static Placement Identity => new(Vector2.Zero, 0);

        public Vector2 Apply(Vector2 p) => new Vector2(p.X * _cos - p.Y * _sin, p.X * _sin + p.Y * _cos) + offset;

        public static Vector2 Rotate(Vector2 p, float angle)
        {
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        }
    }

    private bool AddPolygon(Collider2D collider, Vector2[] points)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points) vertices.Add(ToAether(p));
        if (MathF.Abs(vertices.GetSignedArea()) < 1e-8f) return false;
        vertices.ForceCounterClockWise();
        List<Vertices> parts = vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex()
            ? [vertices]
            : Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit);
        int added = 0;
        foreach (var part in parts)
        {
            if (part.Count < 3 || MathF.Abs(part.GetSignedArea()) < 1e-8f) continue;
            Add(collider, new PolygonShape(part, collider.Density));
            added++;
        }
        return added > 0;
    }

    private void Add(Collider2D collider, Shape shape)
    {
        var fixture = Body!.CreateFixture(shape);
        fixture.Tag = collider;
        fixture.IsSensor = collider.IsTrigger;
        fixture.Friction = collider.Friction;
        fixture.Restitution = collider.Bounciness;
        _fixtures.Add(fixture);
    }

    private void Fault(string what)
    {
        Faulted = true;
        if (Body is { } b) b.Enabled = false;
        Log.Error($"Physics2D: {Object.Name}: the body's {what} is not a number; the body is switched off");
    }

    /// <summary>The rotation about z, in radians.</summary>
    private static float AngleOf(Quaternion q) => 2 * MathF.Atan2(q.Z, q.W);

    private static bool Finite(AVector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}
