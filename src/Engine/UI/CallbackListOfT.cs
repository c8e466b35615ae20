/*
 * Hands one value to callbacks in the order they were added; a callback that throws is logged and
 * the rest still run.
 */
namespace Engine;

/// <summary>An event with one argument; see <see cref="CallbackList"/>.</summary>
public sealed class CallbackList<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // Loops over a copy, because a listener changing the list would break its enumeration.
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
