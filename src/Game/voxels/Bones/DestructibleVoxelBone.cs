using System.Numerics;
using ActiveRagdoll;
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// A node of a destructible character's bone tree. It owns the parts attached to it and counts how many
/// are left; the bone is destroyed, once, when its last part breaks. A bone may carry a proxy block that
/// stands in for its parts and falls off when the bone breaks off.
/// </summary>
public class DestructibleVoxelBone : Behaviour
{
    public List<DestructibleVoxelBone> Children = new();
    public DestructibleVoxelBone? Parent;

    /// <summary>The parts attached to this bone, prepared beforehand.</summary>
    public List<DestructibleVoxelParts> VoxelParts = new();

    private bool _enabledChainDestructibleChildren = true;
    private DestructibleVoxelProxyBlock? _destructibleVoxelProxyBlock;
    private float _initialPartsHitPoint = -1f;
    private int _vertexCount = -1;
    private int _partsCount = -1;

    public event Action<DestructibleVoxelBone>? OnDestructed;

    private List<DestructibleVoxelParts> _holdingVoxelParts = new();
    private int _defaultPartsNum;
    private int _currentPartsNum;
    private ActiveRagdollJoint? _activeRagdollJoint;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelSkinnedMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private List<Vector3> _partsInitialLocalPositions = new();
    private DestructibleVoxelSkinnedMesh? _ownerDestructibleVoxelSkinnedMesh;
    private bool _isDestructed;

    public DestructibleVoxelSkinnedMesh? OwnerDestructibleVoxelSkinnedMesh => _ownerDestructibleVoxelSkinnedMesh;
    public bool IsDestructed => _isDestructed;
    public ActiveRagdollJoint? ActiveRagdollJoint => _activeRagdollJoint;

    /// <summary>When above 0, the initial hit points of this bone's parts instead of the parts record's.</summary>
    public float InitialPartsHitPoint => _initialPartsHitPoint;

    public int VertexCount => _vertexCount;
    public int PartsCount => _partsCount;
    public bool EnabledChainDestructibleChildren => _enabledChainDestructibleChildren;
    public bool IsEmptyParts => _currentPartsNum <= 0;
    public int InitialPartsNum => _defaultPartsNum;
    public int CurrentPartsNum => _currentPartsNum;
    public DestructibleVoxelProxyBlock? ProxyBlock => _destructibleVoxelProxyBlock;

    /// <summary>Whether the bone may be broken off now: no part left, or too few by the bone record.</summary>
    public bool CanDestructBone
    {
        get
        {
            if (_currentPartsNum < 1) return true;
            float rate = MathEx.Clamp01((float)_currentPartsNum / _defaultPartsNum);
            var attributes = _destructibleVoxelBoneAttributes!;
            return attributes.EnabledDestructBoneWithSingleParts ? rate < 1f : rate < attributes.AutoBreakRateByExistsPartsRate;
        }
    }

    /// <summary>Template set-up: the initial hit points of this bone's parts; 0 or less keeps the parts record's.</summary>
    internal void Configure(float initialPartsHitPoint) => _initialPartsHitPoint = initialPartsHitPoint;

    /// <summary>Starts counting the prepared parts of a bone used on its own, outside a skinned body.</summary>
    internal void ResetPartsCount()
    {
        _defaultPartsNum = _currentPartsNum = VoxelParts.Count;
        _holdingVoxelParts = new List<DestructibleVoxelParts>(VoxelParts);
        _isDestructed = false;
    }

    public void Initialize(DestructibleVoxelSkinnedMesh destructibleVoxelSkinnedMesh,
        DestructibleVoxelSkinnedMeshAttributes destructibleVoxelSkinnedMeshAttributes,
        DestructibleVoxelBoneAttributes destructibleVoxelBoneAttributes)
    {
        _ownerDestructibleVoxelSkinnedMesh = destructibleVoxelSkinnedMesh;
        _defaultPartsNum = _currentPartsNum = VoxelParts.Count;
        _activeRagdollJoint = GetComponentInParent<ActiveRagdollJoint>();
        _destructibleVoxelSkinnedMeshAttributes = destructibleVoxelSkinnedMeshAttributes;
        _destructibleVoxelBoneAttributes = destructibleVoxelBoneAttributes;
        CachePartsInitialLocalPositions();
        foreach (var parts in VoxelParts) _holdingVoxelParts.Add(parts);
        if (_destructibleVoxelProxyBlock is not null) InitProxyBlock();
    }

    public void SetProxyBlock(DestructibleVoxelProxyBlock proxyBlock)
    {
        _destructibleVoxelProxyBlock = proxyBlock;
        InitProxyBlock();
    }

    public void InitProxyBlock()
    {
        foreach (var parts in VoxelParts)
        {
            ListUtilities.TryAddIfNotExists(_holdingVoxelParts, parts);
            if (_destructibleVoxelProxyBlock is not null) parts.SetIsDummyParts(true);
        }
        _destructibleVoxelProxyBlock?.SetPhysics(false);
    }

    /// <summary>The first unbroken part, or null when none is left.</summary>
    public DestructibleVoxelParts? PickAliveParts()
    {
        if (_currentPartsNum <= 0) return null;
        foreach (var parts in VoxelParts)
            if (!parts.IsDestructed) return parts;
        return null;
    }

    public Vector3 PickPartsInitialPosition() => ListUtilities.Sample(_partsInitialLocalPositions);

    /// <summary>Called by the mesh when one of this bone's parts broke.</summary>
    public void OnDestructedParts(DestructibleVoxelParts parts)
    {
        if (_currentPartsNum < 1) return;
        _currentPartsNum--;
        _holdingVoxelParts.Remove(parts);
        if (_currentPartsNum > 0) return;
        _isDestructed = true;
        OnDestructed?.Invoke(this);
    }

    /// <summary>Re-attaches a part to this bone; the part counts are left as they are.</summary>
    public void JoinParts(DestructibleVoxelParts parts)
    {
        parts.Transform.SetParent(Transform, worldPositionStays: true);
        parts.SetVoxelBone(this);
    }

    // These walk the bones as RecursiveExec does (the bone, then its children in order), written out so that a
    // hit makes no closure.

    public void ApplyDamage(DamageData damageData)
    {
        foreach (var parts in VoxelParts) parts.ApplyDamage(damageData);
        foreach (var child in Children)
            if (child != null) child.ApplyDamage(damageData);
    }

    public void ApplyDamage(float damage)
    {
        foreach (var parts in VoxelParts) parts.ApplyDamage(damage);
        foreach (var child in Children)
            if (child != null) child.ApplyDamage(damage);
    }

    /// <summary>Breaks every part of this bone and its descendants, then lets the proxy block fall.</summary>
    public void DestructAllParts(DamageData? damageData)
    {
        DestructPartsOfAll(damageData);
        _destructibleVoxelProxyBlock?.Break(_destructibleVoxelSkinnedMeshAttributes?.PhysicsParent);
    }

    private void DestructPartsOfAll(DamageData? damageData)
    {
        foreach (var parts in VoxelParts) parts.Destruct(damageData);
        foreach (var child in Children)
            if (child != null) child.DestructPartsOfAll(damageData);
    }

    /// <summary>This bone and all its descendants, in pre-order.</summary>
    public List<DestructibleVoxelBone> GetAllBones()
    {
        var bones = new List<DestructibleVoxelBone>();
        RecursiveExec(bones.Add);
        return bones;
    }

    public void RecursiveExec(Action<DestructibleVoxelBone> func) => RecursiveExec(this, func);

    /// <summary>Calls <paramref name="func"/> on the bone, then depth-first on each of its children in list order.</summary>
    public static void RecursiveExec(DestructibleVoxelBone targetBone, Action<DestructibleVoxelBone> func)
    {
        func(targetBone);
        foreach (var child in targetBone.Children)
            if (child != null) RecursiveExec(child, func);
    }

    /// <summary>Preparation: a bone on the root's object and on every descendant transform, linked in child order.</summary>
    public static DestructibleVoxelBone BuildBone(Transform rootTransform)
    {
        var root = rootTransform.GetComponent<DestructibleVoxelBone>() ?? rootTransform.GameObject.AddComponent<DestructibleVoxelBone>();
        for (int i = 0; i < rootTransform.ChildCount; i++)
        {
            var child = rootTransform.GetChild(i);
            var bone = child.GetComponent<DestructibleVoxelBone>() ?? child.GameObject.AddComponent<DestructibleVoxelBone>();
            root.AddChildBone(bone);
            BuildBone(child);
        }
        return root;
    }

    public void AddChildBone(DestructibleVoxelBone bone)
    {
        Children.Add(bone);
        bone.Parent = this;
    }

    public void SetVertexCount(int vertexCount) => _vertexCount = vertexCount;

    public void SetPartsCount(int partsCount) => _partsCount = partsCount;

    public void CachePartsInitialLocalPositions()
    {
        _partsInitialLocalPositions = new List<Vector3>(VoxelParts.Count);
        foreach (var parts in VoxelParts) _partsInitialLocalPositions.Add(parts.Transform.LocalPosition);
    }

    /// <summary>The joint on the nearest ancestor that has one.</summary>
    public ActiveRagdollJoint? GetActiveRagdollJointInParents() => Transform.Parent?.GameObject.GetComponentInParent<ActiveRagdollJoint>();

    /// <summary>Nothing to do at run time; the bone is prepared by the body's preparation.</summary>
    public void Prepare()
    {
    }
}
