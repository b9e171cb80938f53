namespace GameShell.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>Deep-copies an object tree with its components and field values; the copy's name gets "(Clone)".</summary>
    /// <remarks>The copy is built first and brought to life afterwards, so creation hooks see their copied fields.</remarks>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new InvalidOperationException($"Instantiate: {original.Name} was destroyed");
        var map = new CloneMap();
        var copy = CopyTree(original, map, original.World);
        copy.Name = original.Name + "(Clone)";
        foreach (var (from, to) in Pairs(original, copy))
        {
            var source = from.ComponentList;
            for (int i = 0; i < source.Count; i++)
                if (source[i] is not global::GameShell.Engine.Core.Transform && source[i].IsAlive) FieldCopier.Copy(source[i], to.ComponentList[i], map);
        }
        if (parent is not null) copy.SetParent(parent);
        copy.FinishConstruction();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject from, CloneMap map, World world)
    {
        var to = new SceneObject(from.Name, from.Transform is UiRect, world) { Constructing = true, Layer = from.Layer, Flags = from.Flags };
        map.Add(from, to);
        to.Transform.CopyPlacementFrom(from.Transform);
        to._activeSelf = from._activeSelf;
        foreach (var c in from._components)
        {
            if (c is global::GameShell.Engine.Core.Transform) continue;
            // Dead components keep their slot so component indexes line up between original and copy.
            var fresh = (Component)Activator.CreateInstance(c.GetType())!;
            if (fresh is Behaviour b && c is Behaviour src) b.SetEnabledSilently(src.Enabled);
            to.AttachComponent(fresh);
            if (!c.IsAlive) fresh.MarkDead();
        }
        foreach (var child in from._children)
        {
            if (!child.IsAlive) continue;
            var childCopy = CopyTree(child, map, world);
            childCopy.SetParent(to);
        }
        return to;
    }

    private static IEnumerable<(SceneObject From, SceneObject To)> Pairs(SceneObject from, SceneObject to)
    {
        yield return (from, to);
        int j = 0;
        foreach (var child in from._children)
        {
            if (!child.IsAlive) continue;
            foreach (var pair in Pairs(child, to._children[j++])) yield return pair;
        }
    }

    /// <summary>Ends construction of a built tree: flags settle, then creation and enable hooks run for the active part.</summary>
    internal void FinishConstruction()
    {
        var tree = new List<SceneObject>();
        World.CollectTree(this, tree);
        foreach (var o in tree) o.Constructing = false;
        foreach (var o in tree)
        {
            bool now = o._activeSelf && (o._parent?._activeInHierarchy ?? true) && o.IsAlive;
            o._activeInHierarchy = now;
            if (now) World.OnActivated(o);
        }
    }
}
