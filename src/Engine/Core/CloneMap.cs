namespace GameShell.Engine.Core;

/// <summary>Originals to copies during one instantiation, so references inside the copied tree point into the copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);

    internal void Add(SceneObject original, SceneObject copy) => _objects[original] = copy;

    /// <summary>The copy of an object of the copied tree, or the object itself when it lies outside.</summary>
    public SceneObject Map(SceneObject original) => _objects.TryGetValue(original, out var copy) ? copy : original;

    /// <summary>The copy's component at the same place, or the component itself when its object lies outside the tree.</summary>
    public Component Map(Component original)
    {
        if (!original.HasOwner || !_objects.TryGetValue(original.SceneObject, out var copy)) return original;
        int index = original.SceneObject.ComponentList.IndexOf(original);
        return index >= 0 && index < copy.ComponentList.Count ? copy.ComponentList[index] : original;
    }

    /// <summary>Maps a field value: tree references to their copies, collections element by element, other values as they are.</summary>
    public object? MapValue(object? value) => value switch
    {
        null => null,
        SceneObject o => Map(o),
        Component c => Map(c),
        ICloneOnInstantiate cloneable => cloneable.CloneForInstance(this),
        _ => FieldCopier.MapCollection(value, this),
    };
}
