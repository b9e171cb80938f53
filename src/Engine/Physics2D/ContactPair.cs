using nkast.Aether.Physics2D.Dynamics;

namespace GameShell.Engine.Physics2D;

/// <summary>
/// Two fixtures in contact, tracked across fixed steps so each side hears begin, stay and end once per step. Pairs
/// are pooled by the physics world: an ended pair (and its two records) serves a later contact.
/// </summary>
internal sealed class ContactPair
{
    private readonly Collision2D _recordA = new();
    private readonly Collision2D _recordB = new();

    public Fixture FixtureA { get; private set; } = null!;
    public Fixture FixtureB { get; private set; } = null!;
    public Collider2D A { get; private set; } = null!;
    public Collider2D B { get; private set; } = null!;
    public bool IsTrigger { get; private set; }

    /// <summary>What A is told (null for a trigger pair).</summary>
    public Collision2D? RecordA => IsTrigger ? null : _recordA;

    /// <summary>What B is told (null for a trigger pair).</summary>
    public Collision2D? RecordB => IsTrigger ? null : _recordB;

    /// <summary>The fixed step that last saw the pair touching.</summary>
    public long SeenAt { get; set; }

    public ContactPair Begin(Fixture a, Fixture b, long step)
    {
        FixtureA = a;
        FixtureB = b;
        A = (Collider2D)a.Tag;
        B = (Collider2D)b.Tag;
        IsTrigger = a.IsSensor || b.IsSensor;
        _recordA.Reset(A, B);
        _recordB.Reset(B, A);
        SeenAt = step;
        return this;
    }

    /// <summary>Lets go of the fixtures and colliders so a pooled pair keeps nothing alive.</summary>
    public void Release()
    {
        FixtureA = null!;
        FixtureB = null!;
        A = null!;
        B = null!;
        _recordA.Reset(null, null);
        _recordB.Reset(null, null);
    }
}
