using Engine;

namespace MeshVoxelization;

/// <summary>
/// A node of a destructible character's bone tree that owns the parts attached to it and counts how many
/// are left; the bone is destroyed when its last part breaks. Static props have no bones.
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

    public event Action<DestructibleVoxelBone>? OnDestructed;

    private List<DestructibleVoxelParts> _holdingVoxelParts = new();
    private int _defaultPartsNum;
    private int _currentPartsNum;
    private bool _isDestructed;

    public bool IsDestructed => _isDestructed;

    /// <summary>When above 0, the initial hit points of this bone's parts instead of the parts record's.</summary>
    public float InitialPartsHitPoint => _initialPartsHitPoint;

    public bool EnabledChainDestructibleChildren => _enabledChainDestructibleChildren;
    public bool IsEmptyParts => _currentPartsNum <= 0;
    public int InitialPartsNum => _defaultPartsNum;
    public DestructibleVoxelProxyBlock? ProxyBlock => _destructibleVoxelProxyBlock;

    internal void SetInitialPartsHitPoint(float hitPoint) => _initialPartsHitPoint = hitPoint;

    /// <summary>Starts counting the prepared parts; the skinned body does this when it initialises.</summary>
    internal void ResetPartsCount()
    {
        _defaultPartsNum = _currentPartsNum = VoxelParts.Count;
        _holdingVoxelParts = new List<DestructibleVoxelParts>(VoxelParts);
        _isDestructed = false;
    }

    public void AddChildBone(DestructibleVoxelBone bone)
    {
        Children.Add(bone);
        bone.Parent = this;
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
            if (!_holdingVoxelParts.Contains(parts)) _holdingVoxelParts.Add(parts);
            if (_destructibleVoxelProxyBlock is not null) parts.SetIsDummyParts(true);
        }
        _destructibleVoxelProxyBlock?.SetPhysics(false);
    }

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
}
