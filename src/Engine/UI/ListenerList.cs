namespace GameShell.Engine.UI;

/// <summary>The run-time listeners of one UI event. Invoking walks a snapshot, so listeners may add or remove listeners while it runs.</summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _items = new(2);
    private TDelegate[] _snapshot = [];
    private bool _changed;

    public int Count => _items.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
        _changed = true;
    }

    public void Remove(TDelegate listener)
    {
        int index = _items.LastIndexOf(listener);
        if (index < 0) return;
        _items.RemoveAt(index);
        _changed = true;
    }

    public void Clear()
    {
        if (_items.Count == 0) return;
        _items.Clear();
        _changed = true;
    }

    /// <summary>The listeners as they are now; rebuilt only after a change, so repeated invocations allocate nothing.</summary>
    public TDelegate[] Snapshot()
    {
        if (_changed)
        {
            _snapshot = _items.Count == 0 ? [] : _items.ToArray();
            _changed = false;
        }
        return _snapshot;
    }
}
