namespace AssetBundles;

/// <summary>An object that a <see cref="SequencedPool{T}"/> hands out and takes back.</summary>
internal interface IPooledOperation
{
    bool InPool { get; set; }
}

/// <summary>
/// Idle operations of one kind, reused first-in first-out; a new one is numbered with the count constructed so far (the
/// first is 1). The pool owns only what is idle in it; taking an object back twice keeps one entry, so two holders never share it.
/// </summary>
internal sealed class SequencedPool<T>(Func<int, T> create) where T : class, IPooledOperation
{
    private readonly Queue<T> idle = new();
    private int sequence;

    public T Get()
    {
        if (!idle.TryDequeue(out var item)) return create(++sequence);
        item.InPool = false;
        return item;
    }

    public void Recycle(T item)
    {
        if (item.InPool) return;
        item.InPool = true;
        idle.Enqueue(item);
    }
}
