using System.Numerics;
using System.Runtime.CompilerServices;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace GameShell.Engine.Physics2D;

/// <summary>
/// The 2D physics of one world, on Aether.Physics2D. In each fixed step, after the behaviours' fixed-step hooks, it
/// brings the bodies to their transforms, steps the simulation, moves the transforms of moving bodies and then tells
/// the colliders' objects about contacts and trigger overlaps that began, stayed or ended. Created with the first
/// collider or body of a world; it also lets the pointer pick 2D colliders under a canvas.
/// </summary>
public sealed partial class Physics2DWorld
{
    private static readonly ConditionalWeakTable<World, Physics2DWorld> Worlds = new();

    private readonly Dictionary<SceneObject, BodyProxy> _byObject = new(ReferenceEqualityComparer.Instance);
    private readonly List<BodyProxy> _proxies = new();
    private readonly Dictionary<Canvas, Physics2DSpace> _canvasSpaces = new(ReferenceEqualityComparer.Instance);
    private readonly Physics2DSpace _worldSpace;
    private readonly HashSet<Collider2D> _warned = new(ReferenceEqualityComparer.Instance);
    private readonly Action _stepHandler;
    private Vector2 _gravity = new(0, -9.81f);
    private float _uiUnitsPerMeter = 100;

    private Physics2DWorld(World world)
    {
        World = world;
        Aether = new AetherWorld(BodyProxy.ToAether(_gravity));
        Aether.ContactManager.ContactFilter = ShouldCollide;
        _worldSpace = new Physics2DSpace(null, 1);
        Layers.Changed += () =>
        {
            foreach (var p in _proxies) p.MarkShapesDirty();
        };
        _stepHandler = FixedStep;
        world.AddPhaseHandler(FramePhase.FixedStep, _stepHandler);
        _raycaster = new PointerPicker(this);
        UiSystem.For(world)?.AddRaycaster(_raycaster);
    }

    /// <summary>The 2D physics of <paramref name="world"/>, created on first use.</summary>
    public static Physics2DWorld For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (Worlds) return Worlds.GetValue(world, static w => new Physics2DWorld(w));
    }

    public World World { get; }

    internal AetherWorld Aether { get; }

    /// <summary>Metres per second squared; every space shares it.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            Aether.Gravity = BodyProxy.ToAether(value);
        }
    }

    /// <summary>World units per physics metre (1: a world unit is a metre).</summary>
    public float WorldUnitsPerMeter
    {
        get => _worldSpace.UnitsPerMeter;
        set => SetScale(_worldSpace, value);
    }

    /// <summary>UI units per physics metre for bodies under a canvas (100: a 50-unit coin is half a metre wide).</summary>
    public float UiUnitsPerMeter
    {
        get => _uiUnitsPerMeter;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "UiUnitsPerMeter must be a positive number");
            _uiUnitsPerMeter = value;
            foreach (var s in _canvasSpaces.Values) SetScale(s, value);
        }
    }

    public LayerCollisionMatrix Layers { get; } = new();

    /// <summary>Bodies the physics world simulates (objects with a collider or a body).</summary>
    public int BodyCount => _proxies.Count;

    /// <summary>Solid contacts and trigger overlaps being tracked.</summary>
    public int ContactCount => _activePairs.Count;

    /// <summary>Fixed steps run.</summary>
    public long StepCount { get; private set; }

    /// <summary>Brings every body to its object now instead of at the next fixed step (shapes, placement), without simulating.</summary>
    public void Synchronize() => Synchronize(stepping: false);

    private void Synchronize(bool stepping)
    {
        foreach (var s in _canvasSpaces.Values) s.Refresh();
        var gravity = Aether.Gravity;
        for (int i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            p.SyncIn(SpaceOf(p.Object), gravity, stepping);
        }
    }

    /// <summary>One fixed step of <see cref="FrameTime.FixedDeltaTime"/>; the world calls it, tests and tools may too.</summary>
    public void FixedStep()
    {
        float dt = World.Time.FixedDeltaTime;
        if (dt <= 0) return;
        Synchronize(stepping: true);
        Aether.Step(dt);
        for (int i = 0; i < _proxies.Count; i++) _proxies[i].SyncOut();
        StepCount++;
        CollectContacts();
        DeliverContacts();
    }

    internal void AddCollider(Collider2D collider)
    {
        var proxy = ProxyOf(BodyOwnerOf(collider.SceneObject));
        if (!proxy.Colliders.Contains(collider)) proxy.Colliders.Add(collider);
        collider.Proxy = proxy;
        proxy.MarkShapesDirty();
    }

    internal void RemoveCollider(Collider2D collider)
    {
        if (collider.Proxy is not { } proxy) return;
        collider.Proxy = null;
        proxy.Colliders.Remove(collider);
        proxy.MarkShapesDirty();
        DropIfEmpty(proxy);
    }

    internal void AddBody(Body2D body)
    {
        var proxy = ProxyOf(body.SceneObject);
        proxy.Settings = body;
        body.Proxy = proxy;
        proxy.ApplySettings();
        if (proxy.Body is not null)
        {
            proxy.SetVelocity(body.InitialVelocity);
            proxy.SetAngularVelocity(body.InitialAngularVelocity);
        }
        // Colliders of descendants without a body of their own now move with this one.
        foreach (var collider in body.SceneObject.GetComponentsInChildren<Collider2D>())
            if (collider.IsActiveAndEnabled && collider.Proxy != proxy && BodyOwnerOf(collider.SceneObject) == body.SceneObject) Rehome(collider);
    }

    internal void RemoveBody(Body2D body)
    {
        if (body.Proxy is not { } proxy) return;
        body.Proxy = null;
        if (proxy.Settings == body) proxy.Settings = null;
        proxy.ApplySettings();
        // Descendants' colliders go to the next body up, or stay static where they are; the object's own stay here.
        foreach (var collider in proxy.Colliders.ToArray())
        {
            if (collider.SceneObject == proxy.Object) continue;
            if (collider.IsActiveAndEnabled) Rehome(collider);
            else RemoveCollider(collider);
        }
        DropIfEmpty(proxy);
    }

    private void Rehome(Collider2D collider)
    {
        RemoveCollider(collider);
        AddCollider(collider);
    }

    /// <summary>The nearest object, this one or an ancestor, with a working body; the object itself when there is none.</summary>
    private static SceneObject BodyOwnerOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<Body2D>() is { IsActiveAndEnabled: true }) return o;
        return obj;
    }

    internal bool OverlapPoint(Collider2D collider, Vector2 worldPoint)
    {
        if (collider.Proxy is not { Space: { } space } proxy) return false;
        return proxy.TestPoint(collider, BodyProxy.ToAether(space.ToMeters(new Vector3(worldPoint, 0))));
    }

    internal void WarnEmpty(Collider2D collider, string reason)
    {
        if (_warned.Add(collider))
            Log.Warning($"Physics2D: {collider.Name}: {collider.GetType().Name} {reason}; it collides with nothing");
    }

    private BodyProxy ProxyOf(SceneObject obj)
    {
        if (_byObject.TryGetValue(obj, out var proxy)) return proxy;
        proxy = new BodyProxy(this, obj) { Index = _proxies.Count };
        _byObject.Add(obj, proxy);
        _proxies.Add(proxy);
        return proxy;
    }

    private void DropIfEmpty(BodyProxy proxy)
    {
        if (!proxy.IsEmpty || proxy.Index < 0) return;
        proxy.Destroy();
        _byObject.Remove(proxy.Object);
        int last = _proxies.Count - 1;
        var moved = _proxies[last];
        _proxies[proxy.Index] = moved;
        moved.Index = proxy.Index;
        _proxies.RemoveAt(last);
        proxy.Index = -1;
    }

    /// <summary>The canvas space of an object under a canvas, else world space.</summary>
    private Physics2DSpace SpaceOf(SceneObject obj)
    {
        if (obj.UiRect is null) return _worldSpace;
        var root = obj.Root;
        if (root.GetComponent<Canvas>() is not { } canvas) return _worldSpace;
        if (!_canvasSpaces.TryGetValue(canvas, out var space))
        {
            PruneCanvasSpaces();
            space = new Physics2DSpace(canvas, _uiUnitsPerMeter);
            space.Refresh();
            _canvasSpaces.Add(canvas, space);
        }
        return space;
    }

    private void PruneCanvasSpaces()
    {
        List<Canvas>? dead = null;
        foreach (var canvas in _canvasSpaces.Keys)
            if (!canvas.IsAlive) (dead ??= new()).Add(canvas);
        if (dead is not null) foreach (var c in dead) _canvasSpaces.Remove(c);
    }

    private static void SetScale(Physics2DSpace space, float unitsPerMeter)
    {
        if (!(unitsPerMeter > 0) || !float.IsFinite(unitsPerMeter)) throw new ArgumentOutOfRangeException(nameof(unitsPerMeter), unitsPerMeter, "units per metre must be a positive number");
        space.UnitsPerMeter = unitsPerMeter;
    }

    private bool ShouldCollide(nkast.Aether.Physics2D.Dynamics.Fixture a, nkast.Aether.Physics2D.Dynamics.Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return false;
        if (ca.Proxy?.Space != cb.Proxy?.Space) return false;
        return Layers.Collides(ca.SceneObject.Layer, cb.SceneObject.Layer);
    }
}
