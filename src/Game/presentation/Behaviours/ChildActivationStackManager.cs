using Engine;

/// <summary>
/// Hides its direct children when created and reveals them one at a time, in child order; once the last
/// is shown, further calls show the last again.
/// </summary>
public sealed class ChildActivationStackManager : Behaviour
{
    private List<GameObject> _poolList = new();
    private int _currentActivatedIndex = -1;

    public int PoolCount => _poolList.Count;

    protected override void Awake()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            child.SetActive(false);
            _poolList.Add(child);
        }
    }

    public GameObject? ActivateNext()
    {
        if (_poolList.Count == 0) return null;
        _currentActivatedIndex = MathEx.Clamp(_currentActivatedIndex + 1, 0, _poolList.Count - 1);
        var next = _poolList[_currentActivatedIndex];
        next.SetActive(true);
        return next;
    }
}
