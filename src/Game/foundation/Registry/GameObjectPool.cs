using Engine;

namespace Utilities;

/// <summary>
/// A fixed set of instances of a template, created up front and handed out in turn. The pool does not
/// track use: an instance comes round again once every other one has been picked.
/// </summary>
public sealed class GameObjectPool<T> where T : Component
{
    private readonly GameObject _rootObj;
    private readonly T _spawnObject;
    private readonly int _poolNum;
    private int _currentPickIndex;
    private readonly List<T> _poolObjects;

    /// <summary><paramref name="parentTransform"/> is the parent of the pool's root; null leaves the root at the top of the scene.</summary>
    public GameObjectPool(T spawnObject, int poolNum, Transform? parentTransform)
    {
        _poolObjects = new List<T>();
        _spawnObject = spawnObject;
        _poolNum = poolNum;
        _rootObj = new GameObject(spawnObject.Name + "Pool");
        _rootObj.Transform.SetParent(parentTransform, worldPositionStays: true);
        SpawnObjects(poolNum);
    }

    public List<T> PoolObjects => _poolObjects;
    public GameObject RootObj => _rootObj;
    public int PoolNum => _poolNum;

    /// <summary>Adds <paramref name="num"/> instances at the end of the turn order.</summary>
    public void SpawnObjects(int num)
    {
        for (int i = 0; i < num; i++)
        {
            var instance = EngineObject.Instantiate(_spawnObject);
            instance.Transform.SetParent(_rootObj.Transform, worldPositionStays: true);
            _poolObjects.Add(instance);
        }
    }

    public T? PickObject()
    {
        if (_poolObjects.Count == 0) return null;
        var picked = _poolObjects[_currentPickIndex];
        _currentPickIndex = (_currentPickIndex + 1) % _poolObjects.Count;
        return picked;
    }

    /// <summary>Destroys every instance under the root (deferred); the list keeps its entries.</summary>
    public void DestroyObjects() => GameObjectUtilities.DestroyChildren(_rootObj, false);

    public void DestroyPool() => EngineObject.Destroy(_rootObj);
}
