/*
 * Loads scenes, searches live objects and drives the component hooks for creation, enabling,
 * disabling and destruction. A new or activated component goes through Create and then Enable,
 * which puts a behaviour on the hook lists that Step runs; Disable takes it off. Destruction has
 * two stages: Retire runs the hooks at once, while the object or component is only queued until
 * FinishDestruction unlinks it. Exceptions from these hooks go to Report, so the remaining work
 * goes on.
 */
namespace GameShell.Engine.Core;

public sealed partial class World
{
    /// <summary>Unloads every scene but the persistent one (destroying their objects) and makes a new empty scene active.</summary>
    public Scene LoadScene(string name)
    {
        // Iterates a copy because the loop removes scenes from the list.
        foreach (var scene in _scenes.ToArray())
        {
            if (scene.IsPersistent) continue;
            foreach (var root in scene.Roots.ToArray()) root.Destroy();
            scene.IsLoaded = false;
            _scenes.Remove(scene);
        }
        ActiveScene = new Scene(name, persistent: false);
        // Index 0 puts the new scene ahead of the persistent one, so the Find methods search it
        // first.
        _scenes.Insert(0, ActiveScene);
        return ActiveScene;
    }

    /// <summary>Destroys every object of every loaded scene, the persistent one too, so their destroy hooks run.</summary>
    public void DestroyAll()
    {
        foreach (var scene in _scenes.ToArray())
            foreach (var root in scene.Roots.ToArray()) root.Destroy();
    }

    /// <summary>Moves the object's root into the persistent scene, which no scene load unloads.</summary>
    public void KeepAcrossSceneLoads(SceneObject obj)
    {
        // The whole tree moves, so the object's ancestors and siblings are kept too.
        var root = obj.Root;
        if (root.Scene != PersistentScene) root.MoveToScene(PersistentScene);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object of any loaded scene.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var scene in _scenes)
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>
    /// Results are grouped by scene in list order; with no match the list is empty, not null.
    /// </summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in _scenes)
            foreach (var root in scene.RootList)
                list.AddRange(root.GetComponentsInChildren<T>());
        return list;
    }

    /// <summary>An active live object by name, or by a path from a root ("Canvas/Panel").</summary>
    public SceneObject? FindObject(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        foreach (var scene in _scenes)
            foreach (var root in scene.RootList)
            {
                if (!root.ActiveInHierarchy) continue;
                if (slash >= 0)
                {
                    if (root.Name != nameOrPath[..slash]) continue;
                    // "Canvas/Panel/Ok" selects roots named "Canvas" and passes "Panel/Ok" to
                    // Find. A missing or inactive hit moves on to the next root, since roots can
                    // share a name.
                    var hit = root.Find(nameOrPath[(slash + 1)..]);
                    if (hit is { ActiveInHierarchy: true }) return hit;
                }
                else
                {
                    var hit = FindByName(root, nameOrPath);
                    if (hit is not null) return hit;
                }
            }
        return null;
    }

    /// <summary>
    /// Depth-first, parent before children; an inactive object ends the search of its whole branch.
    /// </summary>
    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var child in o.ChildList)
        {
            var hit = FindByName(child, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void OnComponentAdded(Component c)
    {
        Create(c);
        // Checked after Create because OnCreate may itself destroy or disable the component, or
        // deactivate its object.
        if (c is Behaviour b && c.IsAlive && b.Enabled && c.SceneObject.ActiveInHierarchy) Enable(b);
    }

    internal void OnActivated(SceneObject o)
    {
        var list = o.ComponentList;
        // Hooks may add components during this loop, so it indexes and rereads Count; a foreach
        // would throw.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive) continue;
            Create(c);
            if (!o.ActiveInHierarchy) return;
            // EnableHookRan skips a behaviour that a hook in this loop already caused to be
            // enabled.
            if (c is Behaviour { Enabled: true, EnableHookRan: false } b && c.IsAlive) Enable(b);
        }
    }

    internal void OnDeactivated(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour { EnableHookRan: true } b) Disable(b);
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        bool should = b.IsActiveAndEnabled;
        if (should && !b.EnableHookRan) Enable(b);
        else if (!should && b.EnableHookRan) Disable(b);
    }

    private void Create(Component c)
    {
        if (c.IsCreated) return;
        try { c.RunCreate(); }
        catch (Exception ex) { Report(ex, $"{c.GetType().Name}.OnCreate on {c.Name}"); }
    }

    private void Enable(Behaviour b)
    {
        // Set before OnEnable runs, so a behaviour that disables itself there is seen as enabled
        // and gets its Disable.
        b.EnableHookRan = true;
        if ((b.Hooks & HookSet.Update) != 0) _update.Add(b);
        if ((b.Hooks & HookSet.FixedUpdate) != 0) _fixed.Add(b);
        if ((b.Hooks & HookSet.LateUpdate) != 0) _late.Add(b);
        if ((b.Hooks & HookSet.Gui) != 0) _gui.Add(b);
        // StartQueued prevents duplicates: enabled, disabled and enabled again before
        // RunFirstFrames still leaves one entry in the queue.
        if (!b.FirstFrameRan && !b.StartQueued)
        {
            b.StartQueued = true;
            _starting.Add(b);
        }
        try { b.OnEnable(); }
        catch (Exception ex) { Report(ex, $"{b.GetType().Name}.OnEnable on {b.Name}"); }
    }

    private void Disable(Behaviour b)
    {
        // The starting queue is left alone; RunFirstFrames skips entries that are no longer active
        // and enabled.
        b.EnableHookRan = false;
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
        _gui.Remove(b);
        try { b.OnDisable(); }
        catch (Exception ex) { Report(ex, $"{b.GetType().Name}.OnDisable on {b.Name}"); }
    }

    internal void DestroyObject(SceneObject obj)
    {
        var tree = new List<SceneObject>();
        CollectTree(obj, tree);
        // The whole tree is marked before any hook runs, so a parent's OnDestroy already finds its
        // children marked dead.
        foreach (var o in tree) o.MarkDeadSelf();
        foreach (var o in tree)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++) Retire(list[i]);
        }
        // Only the top object is queued, as its descendants leave with it.
        _pendingRemoval.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        Retire(c);
        _pendingComponentRemoval.Add(c);
    }

    private void Retire(Component c)
    {
        if (!c.IsAlive) return;
        // Marked first, so a hook that destroys the same component again returns at the check
        // above. The order is then OnDisable, stopping tasks, OnDestroy.
        c.MarkDead();
        if (c is Behaviour b)
        {
            if (b.EnableHookRan) Disable(b);
            Tasks.StopOwnedBy(b);
        }
        // OnDestroy pairs with OnCreate, so a component that was never created gets neither.
        if (!c.IsCreated) return;
        try { c.OnDestroy(); }
        catch (Exception ex) { Report(ex, $"{c.GetType().Name}.OnDestroy on {c.Name}"); }
    }

    /// <summary>The object and its descendants, parents before children.</summary>
    internal static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        // For A with children B and C, and D under B, the order is A, B, D, C.
        into.Add(o);
        foreach (var child in o.ChildList) CollectTree(child, into);
    }
}
