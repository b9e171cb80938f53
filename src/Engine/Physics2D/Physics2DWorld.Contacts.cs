/*
 * Turns the contacts left by an Aether step into enter, stay and exit calls on components.
 * FixedStep first runs CollectContacts, which only queues events, then DeliverContacts, which
 * calls the handlers, so handler code does not run while Aether's contact list is being walked.
 * The fixture-keyed dictionary and the active list hold the same pairs and must change together.
 * An ended pair stays out of the pool until delivery is over, because its queued exit event still
 * refers to it.
 */
using System.Numerics;
using GameShell.Engine.Core;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace GameShell.Engine.Physics2D;

public sealed partial class Physics2DWorld
{
    private readonly Dictionary<(Fixture, Fixture), ContactPair> _pairs = new();
    private readonly List<ContactPair> _activePairs = new();
    private readonly List<(ContactPair Pair, ContactPhase Phase)> _events = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _ended = new();

    /// <summary>Compares the touching contacts of this step with the last step's: new ones begin, known ones stay, missing ones end.</summary>
    private void CollectContacts()
    {
        _events.Clear();
        long step = StepCount;
        var head = Aether.ContactList;
        // The list is circular and its head is a sentinel, not a contact, so the walk starts after
        // the head and stops on returning to it.
        for (var c = head.Next; c != head; c = c.Next)
        {
            // Aether also lists contacts whose bounding boxes overlap while the shapes do not
            // touch; skipping one leaves SeenAt stale, which ends its pair below.
            if (!c.IsTouching) continue;
            var key = (c.FixtureA, c.FixtureB);
            if (_pairs.TryGetValue(key, out var pair))
            {
                pair.SeenAt = step;
                Fill(pair, c, begin: false);
                _events.Add((pair, ContactPhase.Stay));
            }
            else
            {
                if (c.FixtureA.Tag is not Collider2D || c.FixtureB.Tag is not Collider2D) continue;
                pair = (_pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair()).Begin(c.FixtureA, c.FixtureB, step);
                _pairs.Add(key, pair);
                _activePairs.Add(pair);
                Fill(pair, c, begin: true);
                _events.Add((pair, ContactPhase.Enter));
            }
        }
        // Walking backwards makes the swap removal safe for the loop: with three pairs and index 0
        // ending, pair 2 moves into slot 0, and it was already checked.
        for (int i = _activePairs.Count - 1; i >= 0; i--)
        {
            var pair = _activePairs[i];
            if (pair.SeenAt == step) continue;
            _pairs.Remove((pair.FixtureA, pair.FixtureB));
            int last = _activePairs.Count - 1;
            _activePairs[i] = _activePairs[last];
            _activePairs.RemoveAt(last);
            Ended(pair);
            _events.Add((pair, ContactPhase.Exit));
            _ended.Add(pair);
        }
    }

    private static void Fill(ContactPair pair, Contact contact, bool begin)
    {
        if (pair.IsTrigger) return;
        var pa = (BodyProxy)contact.FixtureA.Body.Tag;
        var pb = (BodyProxy)contact.FixtureB.Body.Tag;
        // The solver has already run, so for a new contact LinearVelocity holds the speed after
        // the impact; PreStepVelocity is used to report the impact itself.
        var va = begin ? pa.PreStepVelocity : contact.FixtureA.Body.LinearVelocity;
        var vb = begin ? pb.PreStepVelocity : contact.FixtureB.Body.LinearVelocity;
        // One scale serves both bodies because ShouldCollide rejects pairs from different spaces.
        float upm = pa.UnitsPerMeter;
        // Each side gets the other's velocity relative to its own, in space units: with A at (3,
        // 0) m/s, B at rest and 100 units per metre, A's record reads (-300, 0) and B's (300, 0).
        var relative = BodyProxy.ToNumerics(vb - va) * upm;
        pair.RecordA!.RelativeVelocity = relative;
        pair.RecordB!.RelativeVelocity = -relative;
        contact.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
        int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        pair.RecordA.ContactCount = count;
        pair.RecordB.ContactCount = count;
        var space = pa.Space!;
        // Aether's normal points from A to B; each side is given the one pointing toward itself.
        var n = Vector2.Normalize(BodyProxy.ToNumerics(normal));
        // A canvas matrix may scale as well as rotate, so the transformed normal is brought back
        // to unit length.
        var worldNormal = Canvasless(space) ? n : Vector2.Normalize(TransformDirection(n, space.ToWorld));
        for (int i = 0; i < count; i++)
        {
            var w = space.ToWorldPoint(BodyProxy.ToNumerics(points[i]), 0);
            var point = new Vector2(w.X, w.Y);
            pair.RecordA.SetContact(i, new ContactPoint2D(point, -worldNormal));
            pair.RecordB.SetContact(i, new ContactPoint2D(point, worldNormal));
        }
    }

    /// <summary>
    /// An exit event carries no contact points, while RelativeVelocity keeps the value from the
    /// last Fill.
    /// </summary>
    private static void Ended(ContactPair pair)
    {
        if (pair.IsTrigger) return;
        pair.RecordA!.ContactCount = 0;
        pair.RecordB!.ContactCount = 0;
    }

    private static bool Canvasless(Physics2DSpace space) => space.Canvas is null;

    /// <summary>
    /// TransformNormal leaves out the matrix's translation, as a direction needs; the Z component
    /// is dropped.
    /// </summary>
    private static Vector2 TransformDirection(Vector2 v, Matrix4x4 m)
    {
        var t = Vector3.TransformNormal(new Vector3(v, 0), m);
        return new Vector2(t.X, t.Y);
    }

    /// <summary>Tells both sides of each event; a handler that throws is reported and the others still hear theirs.</summary>
    private void DeliverContacts()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var (pair, phase) = _events[i];
            // A trigger pair's records are null.
            Tell(pair.A, pair.B, pair.RecordA, phase);
            Tell(pair.B, pair.A, pair.RecordB, phase);
        }
        _events.Clear();
        foreach (var pair in _ended)
        {
            pair.Release();
            _pairPool.Push(pair);
        }
        _ended.Clear();
    }

    /// <summary>Tells the collider's object and, when the collider belongs to an ancestor's body, that body's object too.</summary>
    private void Tell(Collider2D receiver, Collider2D other, Collision2D? record, ContactPhase phase)
    {
        // An earlier handler in this delivery may have destroyed the collider, so life is checked
        // at each call.
        if (!receiver.IsAlive) return;
        var obj = receiver.SceneObject;
        TellObject(obj, other, record, phase);
        if (receiver.Proxy?.Object is { } bodyObject && bodyObject != obj) TellObject(bodyObject, other, record, phase);
    }

    /// <summary>
    /// A null record marks a trigger pair, so a component implementing both interfaces hears only
    /// the matching kind. Count and life are read again on each pass because a handler can remove
    /// components or destroy the object, which ends the loop.
    /// </summary>
    private void TellObject(SceneObject obj, Collider2D other, Collision2D? record, ContactPhase phase)
    {
        if (!obj.IsAlive) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            try
            {
                if (record is not null && c is ICollision2DHandler h)
                {
                    switch (phase)
                    {
                        case ContactPhase.Enter: h.OnCollisionEnter2D(record); break;
                        case ContactPhase.Stay: h.OnCollisionStay2D(record); break;
                        default: h.OnCollisionExit2D(record); break;
                    }
                }
                else if (record is null && c is ITrigger2DHandler t)
                {
                    switch (phase)
                    {
                        case ContactPhase.Enter: t.OnTriggerEnter2D(other); break;
                        case ContactPhase.Stay: t.OnTriggerStay2D(other); break;
                        default: t.OnTriggerExit2D(other); break;
                    }
                }
            }
            catch (Exception ex)
            {
                World.Report(ex, $"2D {(record is null ? "trigger" : "contact")} {phase} on {obj.Name} ({c.GetType().Name})");
            }
            if (!obj.IsAlive) return;
        }
    }
}
