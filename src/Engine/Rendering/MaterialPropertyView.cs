namespace GameShell.Engine.Rendering;

/// <summary>Read-only, allocation-free view of one kind of material property, for backends that set every uniform.</summary>
public readonly struct MaterialPropertyView<T>
{
    private readonly Dictionary<string, T> _values;

    internal MaterialPropertyView(Dictionary<string, T> values) => _values = values;

    public int Count => _values.Count;

    public Dictionary<string, T>.Enumerator GetEnumerator() => _values.GetEnumerator();
}
