namespace GameShell.Engine.Core;

/// <summary>A node of a scene: name, layer, active flags, one transform, ordered components, parent and children.</summary>
public sealed partial class SceneObject
{
    private readonly List<Component> _components = new(4);
    private readonly List<SceneObject> _children = new();
    private SceneObject? _parent;
    private Scene? _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool Constructing;

    /// <summary>A new root object of the world's active scene, with a plain transform or (when <paramref name="ui"/>) a UI rectangle.</summary>
    public SceneObject(string name = "SceneObject", bool ui = false, World? world = null)
    {
        World = world ?? World.Current;
        Name = name;
        Transform = ui ? new UiRect() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.RunCreate();
        _scene = World.ActiveScene;
        _scene.AddRoot(this);
        _activeInHierarchy = true;
    }

    public string Name { get; set; }

    public int Layer { get; set; }

    public ObjectFlags Flags { get; set; }

    public World World { get; }

    /// <summary>The plain transform, or the UI rectangle for UI objects.</summary>
    public Transform Transform { get; private set; }

    /// <summary>The UI rectangle, or null for an object with a plain transform.</summary>
    public UiRect? UiRect => Transform as UiRect;

    /// <summary>False from the moment the object is destroyed; removal from the scene completes at the end of the frame.</summary>
    public bool IsAlive { get; private set; } = true;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject? Parent => _parent;

    /// <summary>The scene of the object's root.</summary>
    public Scene Scene => Root._scene!;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null) o = o._parent;
            return o;
        }
    }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: a root of its scene) as its last child.</summary>
    /// <param name="keepWorldPosition">Adjust the local transform so the world placement stays the same.</param>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"SetParent: {Name} cannot become a child of its own descendant {parent!.Name}");
        var worldMatrix = keepWorldPosition ? Transform.WorldMatrix : default;
        var scene = Scene;
        if (_parent is not null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        _parent = parent;
        if (parent is not null) { parent._children.Add(this); _scene = null; }
        else { _scene = scene; scene.AddRoot(this); }
        if (keepWorldPosition) Transform.SetWorldMatrix(worldMatrix);
        Transform.MarkDirty();
        RefreshActiveInHierarchy();
    }

    /// <summary>Position among the parent's children (or the scene's roots); later siblings draw on top.</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var list = Siblings;
            int index = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(index, this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = Siblings.Count - 1;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    private List<SceneObject> Siblings => _parent?._children ?? Scene.RootList;

    /// <summary>Finds a live descendant by a path of child names ("Panel/Title"); null when missing.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
                if (child.IsAlive && child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Destroys the object and its descendants: not alive at once, disable and destroy hooks run now.</summary>
    public void Destroy()
    {
        if (!IsAlive) return;
        World.DestroyObject(this);
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (_parent?._activeInHierarchy ?? true) && IsAlive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!Constructing)
        {
            if (now) World.OnActivated(this);
            else World.OnDeactivated(this);
        }
        foreach (var child in _children.ToArray()) child.RefreshActiveInHierarchy();
    }

    /// <summary>Sets the own active flag while a tree is being built; the flags settle when construction finishes.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void MarkDeadSelf()
    {
        IsAlive = false;
        _activeInHierarchy = false;
    }

    internal List<Component> ComponentList => _components;

    internal List<SceneObject> ChildList => _children;

    internal void DetachFromTree()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        _parent = null;
    }

    internal void MoveToScene(Scene scene)
    {
        if (_parent is not null) throw new InvalidOperationException($"{Name}: only root objects move between scenes");
        _scene?.RemoveRoot(this);
        _scene = scene;
        scene.AddRoot(this);
    }

    internal void ReplaceTransform(Transform transform)
    {
        var old = Transform;
        int index = _components.IndexOf(old);
        transform.Attach(this);
        transform.CopyPlacementFrom(old);
        _components[index] = transform;
        Transform = transform;
        old.MarkDead();
        transform.RunCreate();
    }

    public override string ToString() => Name;
}
