using Engine;

namespace Utilities;

/// <summary>Deactivates the listed objects when created (scene helpers that only the editor should see).</summary>
public sealed class DisableObjectsOnAwake : Behaviour
{
    private List<GameObject?> _objects = new();

    internal List<GameObject?> Objects => _objects;

    protected override void Awake()
    {
        foreach (var o in _objects)
            if (o != null) o.SetActive(false);
    }
}
