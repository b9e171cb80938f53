namespace GameShell.Engine.Core;

/// <summary>Behaviours that receive one per-frame hook, in enable order. Removal leaves a hole that the end of the frame closes, so iteration never breaks.</summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private readonly int _slotIndex;
    private bool _holes;

    public BehaviourList(int slotIndex) => _slotIndex = slotIndex;

    public int Count { get; private set; }

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.Slots[_slotIndex] = Count;
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.Slots[_slotIndex];
        if (slot < 0) return;
        _items[slot] = null;
        b.Slots[_slotIndex] = -1;
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            b.Slots[_slotIndex] = write;
            _items[write++] = b;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = false;
    }
}
