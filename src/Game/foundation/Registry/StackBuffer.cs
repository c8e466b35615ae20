/*
 * Hands items back last-in, first-out, treating the list's end as the top.
 */
namespace Utilities;

public sealed class StackBuffer<T>
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public void Push(T item) => _items.Add(item);

    /// <summary>
    /// Needs Count above zero; when empty, the index is -1 and the read throws.
    /// </summary>
    public T Pop()
    {
        int last = _items.Count - 1;
        var item = _items[last];
        _items.RemoveAt(last);
        return item;
    }
}
