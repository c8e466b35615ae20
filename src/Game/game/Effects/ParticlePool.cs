/*
 * Wraps a pool of one particle prefab: Configure stores the prefab, parent and count, and
 * Initialize builds the pool from them, so Configure has to come first.
 */
using Engine;
using Utilities;

namespace Game;

/// <summary>Pre-instantiated copies of one effect, for content that replays an effect at many places.</summary>
public sealed class ParticlePool : Behaviour
{
    private int _poolNum = 5;
    private ParticleController? _particleControllerPrefab;
    private Transform? _poolParent;
    private GameObjectPool<ParticleController>? _pool;

    internal GameObjectPool<ParticleController>? Pool => _pool;

    internal void Configure(ParticleController prefab, Transform? poolParent, int poolNum)
    {
        _particleControllerPrefab = prefab;
        _poolParent = poolParent;
        _poolNum = poolNum;
    }

    public void Initialize() => _pool = new GameObjectPool<ParticleController>(_particleControllerPrefab!, _poolNum, _poolParent);

    /// <summary>
    /// Does nothing until Initialize has created the pool.
    /// </summary>
    public void AddSpawnObjects(int num) => _pool?.SpawnObjects(num);
}
