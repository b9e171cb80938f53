namespace GameShell.Engine.Rendering;

/// <summary>A growable array of structs that keeps its storage across frames.</summary>
internal sealed class CommandBuffer<T>
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public ReadOnlySpan<T> Span => _items.AsSpan(0, Count);

    public ref T this[int index] => ref _items[index];

    public int Add(in T item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = item;
        return Count++;
    }

    public void RemoveLast() => _items[--Count] = default!;

    /// <summary>Drops the items and the references they hold (textures, strings), keeping the storage.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
