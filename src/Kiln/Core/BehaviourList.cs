namespace Kiln.Core;

/// <summary>
/// An ordered set of behaviours that can be walked while members join and leave. A member
/// that leaves leaves a hole (filled in by the next <see cref="Compact"/>); one that joins
/// goes on the end and is not reached by a walk already under way. Each behaviour remembers
/// its slot, so leaving costs nothing per frame.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _kind;
    private Behaviour?[] _items = new Behaviour?[16];
    private int _holes;
    private int _firstHole = int.MaxValue;

    public BehaviourList(int kind) => _kind = kind;

    /// <summary>Slots in use, holes included.</summary>
    public int Count { get; private set; }

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (b.Slots[_kind] >= 0)
        {
            return;
        }
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        b.Slots[_kind] = Count;
        _items[Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.Slots[_kind];
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        b.Slots[_kind] = -1;
        _holes++;
        _firstHole = Math.Min(_firstHole, slot);
    }

    /// <summary>Closes the holes, keeping the order; call only when no walk is under way.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        // Everything before the first hole is in place already.
        int w = _firstHole;
        for (int r = _firstHole; r < Count; r++)
        {
            var b = _items[r];
            if (b is null)
            {
                continue;
            }
            b.Slots[_kind] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
        _firstHole = int.MaxValue;
    }

    /// <summary>The members in order, copied (for rare walks that may change the set freely).</summary>
    public Behaviour[] ToArray()
    {
        var list = new List<Behaviour>(Count - _holes);
        for (int i = 0; i < Count; i++)
        {
            if (_items[i] is { } b)
            {
                list.Add(b);
            }
        }
        return list.ToArray();
    }
}
