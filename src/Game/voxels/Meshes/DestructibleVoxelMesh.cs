using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// One breakable object made of voxel parts (a wall, a prop, a character body). It finds its parts, wires
/// their events, counts the voxels still attached, emits debris from a small pool, and dies when the
/// attached voxels fall to a set fraction of the initial count: everything left then breaks loose at once.
/// </summary>
public abstract class DestructibleVoxelMesh : Behaviour
{
    protected DestructibleVoxelPartsAttributes _destructibleVoxelPartsAttributes = new();
    private DestructibleVoxelParticle? _destructParticle;
    private int _vertexCount;
    private int _partsCount;
    private int _defaultVoxelsCount;
    private int _aliveVoxelsCount;
    private int _aliveVoxelPartsCount;
    protected DestructibleVoxelMeshAttributesBase _destructibleVoxelMeshAttributesBase = new();
    private List<DestructibleVoxelParts> _voxelParts = new();
    private List<DestructibleVoxelParts> _aliveVoxelParts = new();
    private bool _isDead;
    private GameObjectPool<DestructibleVoxelParticle>? _particlesPool;

    public event Action<DestructibleVoxelMesh>? OnDead;
    public event Action<DestructibleVoxelParts>? OnDestructedParts;

    public float VoxelPartsRate => (float)_aliveVoxelsCount / _defaultVoxelsCount;
    public List<DestructibleVoxelParts> VoxelParts => _voxelParts;
    public bool IsDead => _isDead;
    public int VertexCount => _vertexCount;
    public int PartsCount => _partsCount;
    public int DefaultVoxelsCount => _defaultVoxelsCount;
    public int AliveVoxelsCount => _aliveVoxelsCount;
    public int AliveVoxelPartsCount => _aliveVoxelPartsCount;
    public IReadOnlyList<DestructibleVoxelParts> AliveVoxelParts => _aliveVoxelParts;
    public GameObjectPool<DestructibleVoxelParticle>? ParticlesPool => _particlesPool;
    public DestructibleVoxelMeshAttributesBase DestructibleVoxelMeshAttributesBase => _destructibleVoxelMeshAttributesBase;
    public DestructibleVoxelPartsAttributes DestructibleVoxelPartsAttributes => _destructibleVoxelPartsAttributes;

    /// <summary>Template set-up: the debris used when the tuning record names none.</summary>
    internal void Configure(DestructibleVoxelParticle? destructParticle) => _destructParticle = destructParticle;

    /// <summary>Stores each record that is given; the parts are not touched.</summary>
    public void Initialize(DestructibleVoxelMeshAttributesBase? destructibleVoxelMeshAttributesBase,
        DestructibleVoxelPartsAttributes? destructibleVoxelPartsAttributes)
    {
        if (destructibleVoxelMeshAttributesBase is not null) _destructibleVoxelMeshAttributesBase = destructibleVoxelMeshAttributesBase;
        if (destructibleVoxelPartsAttributes is not null) _destructibleVoxelPartsAttributes = destructibleVoxelPartsAttributes;
    }

    /// <summary>Finds the active parts in hierarchy order, initialises and wires each, and makes the debris pool.</summary>
    public void InitializeParts(Action<DestructibleVoxelParts>? executeEachParts = null)
    {
        _voxelParts = new List<DestructibleVoxelParts>(GetComponentsInChildren<DestructibleVoxelParts>());
        foreach (var parts in _voxelParts)
        {
            parts.Initialize(this, _destructibleVoxelMeshAttributesBase, _destructibleVoxelPartsAttributes);
            parts.OnDestructed += OnDestructedVoxelPartsHandler;
            parts.OnDamaged += OnDamagedVoxelPartsHandler;
            executeEachParts?.Invoke(parts);
            _aliveVoxelParts.Add(parts);
            _defaultVoxelsCount += parts.VoxelsCount;
        }
        _aliveVoxelsCount = _defaultVoxelsCount;
        _aliveVoxelPartsCount = _voxelParts.Count;

        var attributes = _destructibleVoxelMeshAttributesBase;
        var particle = attributes.Particle ?? _destructParticle;
        if (attributes.AllowEmitParticleWhenDestructedParts && particle is not null)
            _particlesPool = new GameObjectPool<DestructibleVoxelParticle>(particle, attributes.ParticlePoolCont, attributes.PhysicsParent);
    }

    public void CacheStats()
    {
        _vertexCount = 0;
        _partsCount = 0;
        foreach (var parts in GetComponentsInChildren<DestructibleVoxelParts>())
        {
            _vertexCount += parts.VertexCount;
            _partsCount++;
        }
    }

    public virtual void Dead()
    {
        if (_isDead) return;
        _isDead = true;
        OnDead?.Invoke(this);
        DestructAllVoxelParts();
    }

    public virtual void EmitDeadParticle()
    {
    }

    public abstract void TryDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData);

    /// <summary>Breaks every part not yet broken, each with its own random impulse and torque about one random direction.</summary>
    public void DestructAllVoxelParts()
    {
        var a = _destructibleVoxelMeshAttributesBase;
        foreach (var parts in _voxelParts)
        {
            if (parts.IsDestructed) continue;
            var d = GameRandom.OnUnitSphere;
            float f = a.DeadDestructedForceBase + GameRandom.Range(a.DeadDestructedForceRandomMin, a.DeadDestructedForceRandomMax);
            float t = a.DeadDestructedTorqueBase + GameRandom.Range(a.DeadDestructedTorqueRandomMin, a.DeadDestructedTorqueRandomMax);
            parts.Destruct(new DamageData { Force = d * f, ForceMode = ForceMode.Impulse, Torque = d * t });
        }
    }

    public void EmitDamageParticle(DestructibleVoxelParts parts, DamageData? damageData) =>
        EmitParticle(new DestructibleVoxelParticleParams(parts.Transform.Position), -1f);

    /// <summary>Emits the next pooled particle; a particle still playing is left alone and nothing is emitted.</summary>
    public void EmitParticle(DestructibleVoxelParticleParams particleParams, float shapeRadius)
    {
        if (_particlesPool is null) return;
        var particle = _particlesPool.PickObject();
        if (particle is null || particle.IsPlaying) return;
        float s = Transform.LossyScale.X;
        particle.SetScale(s);
        particle.Emit(particleParams, s * shapeRadius);
    }

    /// <summary>Re-attaches a part: it is listed as attached again and its voxels count again.</summary>
    public void JoinParts(DestructibleVoxelParts parts)
    {
        _aliveVoxelParts.Add(parts);
        _aliveVoxelsCount += parts.VoxelsCount;
        _aliveVoxelPartsCount = _aliveVoxelParts.Count;
    }

    public void OnDamagedVoxelPartsHandler(DestructibleVoxelParts parts, DamageData? damageData) => EmitDamageParticle(parts, damageData);

    public void OnDestructedVoxelPartsHandler(DestructibleVoxelParts parts, DamageData? damageData)
    {
        _aliveVoxelsCount -= parts.VoxelsCount;
        _aliveVoxelParts.Remove(parts);
        _aliveVoxelPartsCount = _aliveVoxelParts.Count;
        parts.ParentVoxelBone?.OnDestructedParts(parts);
        OnDestructedParts?.Invoke(parts);
        if (_isDead) return;
        if (_particlesPool is not null)
        {
            EmitDamageParticle(parts, damageData);
            if (_isDead) return;
        }
        int threshold = (int)(_destructibleVoxelMeshAttributesBase.VoxelHitPointPartsRate * _defaultVoxelsCount);
        if (_aliveVoxelsCount > threshold) TryDestructAllParts(parts, damageData);
        else Dead();
    }

    /// <summary>Loads the prepared template "DestructibleVoxelMeshes/" + <paramref name="name"/> and returns a new instance, or null.</summary>
    public static GameObject? InstantiateMesh(string name)
    {
        var template = Resources.Load<GameObject>(MeshVoxelization.DIR_NAME + "/" + name);
        return template is null ? null : Instantiate(template);
    }
}
