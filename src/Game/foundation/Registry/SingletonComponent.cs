using Engine;

namespace Utilities;

/// <summary>
/// Base of components of which one may exist. <see cref="Instance"/> is found lazily by a scene search and
/// searched again once its object has been destroyed; a second one destroys itself when it is created.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : Component
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance == null) _instance = World.Current.FindObjectOfType<T>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (_instance == null)
        {
            // The search may find an earlier object of type T rather than this one.
            _instance = World.Current.FindObjectOfType<T>();
        }
        else if (_instance != this)
        {
            Destroy(this);
            Log.Error("[SingletonComponent.Awake] exists singleton instance");
        }
    }
}
