using nkast.Aether.Physics2D.Dynamics;

namespace GameShell.Engine.Physics2D;

/// <summary>Two fixtures in contact, tracked across fixed steps so each side hears begin, stay and end once per step.</summary>
internal sealed class ContactPair
{
    public ContactPair(Fixture a, Fixture b)
    {
        FixtureA = a;
        FixtureB = b;
        A = (Collider2D)a.Tag;
        B = (Collider2D)b.Tag;
        IsTrigger = a.IsSensor || b.IsSensor;
        if (!IsTrigger)
        {
            RecordA = new Collision2D(A, B);
            RecordB = new Collision2D(B, A);
        }
    }

    public Fixture FixtureA { get; }
    public Fixture FixtureB { get; }
    public Collider2D A { get; }
    public Collider2D B { get; }
    public bool IsTrigger { get; }

    /// <summary>What A is told (null for a trigger pair).</summary>
    public Collision2D? RecordA { get; }

    /// <summary>What B is told (null for a trigger pair).</summary>
    public Collision2D? RecordB { get; }

    /// <summary>The fixed step that last saw the pair touching.</summary>
    public long SeenAt { get; set; }

    public int ListIndex { get; set; }
}
