namespace Engine;

/// <summary>
/// A list of behaviours that may change while it is being walked: removals leave a hole that is
/// compacted after the walk, additions are appended and reached in the same walk only if the walk
/// reads the count afresh. Walking allocates nothing.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private int _holes;

    public int Count => _items.Count;
    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b) => _items.Add(b);

    public void Remove(Behaviour b)
    {
        int i = ReferenceLists.IndexOf(_items, b);
        if (i >= 0) RemoveAt(i);
    }

    public void RemoveAt(int index)
    {
        if (_items[index] is null) return;
        _items[index] = null;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        _items.RemoveAll(static b => b is null);
        _holes = 0;
    }

    public void Clear()
    {
        _items.Clear();
        _holes = 0;
    }
}
