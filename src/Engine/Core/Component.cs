namespace GameShell.Engine.Core;

/// <summary>Data attached to a scene object. Components without per-frame logic derive from this directly.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>False from the moment the component or its object is destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True once the creation hook has run.</summary>
    public bool IsCreated { get; private set; }

    public Transform Transform => SceneObject.Transform;

    public string Name => _owner?.Name ?? string.Empty;

    public World World => SceneObject.World;

    /// <summary>The creation hook: runs inside AddComponent when the object is active, else at its first activation.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>The destroy hook, after the disable hook, in the call that destroys the component.</summary>
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    internal void Attach(SceneObject owner) => _owner = owner;

    internal bool HasOwner => _owner is not null;

    internal void RunCreate()
    {
        if (IsCreated || !IsAlive) return;
        IsCreated = true;
        OnCreate();
    }

    internal virtual void MarkDead() => IsAlive = false;

    /// <summary>True when <paramref name="component"/> is set and alive: the test every lookup applies.</summary>
    public static bool IsLive(Component? component) => component is not null && component.IsAlive;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
