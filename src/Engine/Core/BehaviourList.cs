namespace Engine;

/// <summary>
/// A list of behaviours in the order they were registered (<see cref="Behaviour.WalkOrder"/>), that may change
/// while it is being walked: removals leave a hole that is compacted after the walk, new registrations are
/// appended and reached in the same walk, and a behaviour coming back from sleep goes back to its own place,
/// so the walk calls everyone in the same order as if it had never left. Walking allocates nothing.
/// </summary>
internal sealed class BehaviourList
{
    private struct Entry
    {
        public Behaviour? Behaviour;
        public long Order;
    }

    private Entry[] _items = new Entry[64];
    private int _count;
    private int _holes;

    /// <summary>The index being walked; an insertion at or before it moves it along, so nobody is called twice.</summary>
    public int Cursor = -1;

    public int Count => _count;
    public Behaviour? this[int index] => _items[index].Behaviour;

    /// <summary>Adds <paramref name="b"/> at the place its walk order gives it (the end, for a fresh registration).</summary>
    public void Add(Behaviour b)
    {
        int at = _count;
        if (at > 0 && _items[at - 1].Order > b.WalkOrder) at = Find(b.WalkOrder);
        if (at < _count && _items[at].Order == b.WalkOrder)
        {
            // Its own hole, left by leaving earlier in this walk.
            if (_items[at].Behaviour is null) _holes--;
            _items[at].Behaviour = b;
            return;
        }
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        Array.Copy(_items, at, _items, at + 1, _count - at);
        _items[at] = new Entry { Behaviour = b, Order = b.WalkOrder };
        _count++;
        if (Cursor >= at) Cursor++;
    }

    public void Remove(Behaviour b)
    {
        int i = Find(b.WalkOrder);
        if (i < _count && ReferenceEquals(_items[i].Behaviour, b)) RemoveAt(i);
    }

    public void RemoveAt(int index)
    {
        if (_items[index].Behaviour is null) return;
        _items[index].Behaviour = null;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int kept = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i].Behaviour is not null) _items[kept++] = _items[i];
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    /// <summary>The first index whose order is not below <paramref name="order"/>.</summary>
    private int Find(long order)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid].Order < order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
