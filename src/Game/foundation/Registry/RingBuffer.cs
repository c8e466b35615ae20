namespace Utilities;

/// <summary>Hands out the items of a list in turn, wrapping round. The list is used as given, not copied.</summary>
public sealed class RingBuffer<T>
{
    private readonly List<T> _items;
    private int _currentIndex;

    public RingBuffer(List<T>? items = null) => _items = items ?? new List<T>();

    public int Count => _items.Count;

    public void AddItem(T item) => _items.Add(item);

    public T GetItem()
    {
        var item = _items[_currentIndex];
        _currentIndex = (_currentIndex + 1) % _items.Count;
        return item;
    }
}
