using Engine;

namespace Utilities;

/// <summary>
/// Type-keyed registry of shared objects. The registry is static: every ServiceLocator sees the same
/// entries, and they outlive scenes until <see cref="Clear"/>. The key is the type argument of
/// <see cref="Register{T}"/>, not the object's own type.
/// </summary>
public sealed class ServiceLocator : SingletonComponent<ServiceLocator>
{
    private static Dictionary<Type, object> _dictionary = new();

    public void Register<T>(object obj, bool allowOverride)
    {
        var key = typeof(T);
        if (_dictionary.ContainsKey(key))
        {
            if (!allowOverride)
            {
                Log.Warning("[ServiceLocator.Register] exists key");
                return;
            }
            _dictionary.Remove(key);
        }
        _dictionary.Add(key, obj);
    }

    /// <summary>The object registered under <typeparamref name="T"/>, or null (silently) when there is none.</summary>
    public T? Resolve<T>() where T : class =>
        _dictionary.TryGetValue(typeof(T), out var obj) ? obj as T : null;

    public void Remove<T>() => _dictionary.Remove(typeof(T));

    public void Clear() => _dictionary = new Dictionary<Type, object>();
}
