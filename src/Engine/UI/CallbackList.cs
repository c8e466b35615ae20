namespace Engine;

/// <summary>
/// An event as a list of callbacks: adding keeps order, raising calls every one synchronously in that
/// order (a callback that throws is logged and the rest still run), an empty list raises nothing.
/// </summary>
public sealed class CallbackList
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        // A listener may add or remove listeners; this raise goes to the list as it was.
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
