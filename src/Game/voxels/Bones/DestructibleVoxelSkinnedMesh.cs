using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// A destructible character body: its parts hang under a tree of bones that mirrors the skeleton. Bones
/// count their parts and are destroyed when none remain; a limb breaks off whole once too few of its
/// parts are left or its connecting run of parts has been cut; the body dies when its critical bones, or
/// all its bones, are gone.
/// </summary>
public class DestructibleVoxelSkinnedMesh : DestructibleVoxelMesh
{
    private List<DestructibleVoxelBoneSplitterList> _destructibleVoxelBoneSplitterLists = new();
    private int _currentCheckSameLinePartsIndex;
    private DestructibleVoxelBone? _rootBone;
    private DestructibleVoxelProxyBlockHead? _headProxyBlock;
    private List<WeaponAnchorInfo> _weaponAnchorInfos = new();
    private DestructibleVoxelSkinnedMeshAttributes _destructibleVoxelSkinnedMeshAttributes = new();
    private DestructibleVoxelBoneAttributes _destructibleVoxelBoneAttributes = new();
    private List<DestructibleVoxelBone> _voxelBones = new();

    public event Action<DestructibleVoxelBone>? OnDestructedBone;

    public DestructibleVoxelBone? RootBone => _rootBone;
    public List<DestructibleVoxelBone> VoxelBones => _voxelBones;
    public List<DestructibleVoxelBoneSplitterList> DestructibleVoxelBoneSplitterLists => _destructibleVoxelBoneSplitterLists;
    public DestructibleVoxelSkinnedMeshAttributes DestructibleVoxelSkinnedMeshAttributes => _destructibleVoxelSkinnedMeshAttributes;
    public DestructibleVoxelBoneAttributes DestructibleVoxelBoneAttributes => _destructibleVoxelBoneAttributes;
    public int CurrentCheckSameLinePartsIndex => _currentCheckSameLinePartsIndex;

    /// <summary>Template set-up of the default records and the weapon anchors (indexed by <see cref="WeaponAnchorTypes"/>).</summary>
    internal void Configure(DestructibleVoxelSkinnedMeshAttributes? skinnedMeshAttributes, DestructibleVoxelBoneAttributes? boneAttributes,
        DestructibleVoxelPartsAttributes? partsAttributes, List<WeaponAnchorInfo>? weaponAnchorInfos = null)
    {
        if (skinnedMeshAttributes is not null) _destructibleVoxelSkinnedMeshAttributes = skinnedMeshAttributes;
        if (boneAttributes is not null) _destructibleVoxelBoneAttributes = boneAttributes;
        if (partsAttributes is not null) _destructibleVoxelPartsAttributes = partsAttributes;
        if (weaponAnchorInfos is not null) _weaponAnchorInfos = weaponAnchorInfos;
    }

    public void Initialize(DestructibleVoxelSkinnedMeshAttributes? destructibleVoxelSkinnedMeshAttributes,
        DestructibleVoxelBoneAttributes? destructibleVoxelBoneAttributes,
        DestructibleVoxelPartsAttributes? destructibleVoxelPartsAttributes)
    {
        SetRootBone(null);
        if (destructibleVoxelSkinnedMeshAttributes is not null) _destructibleVoxelSkinnedMeshAttributes = destructibleVoxelSkinnedMeshAttributes;
        if (destructibleVoxelBoneAttributes is not null) _destructibleVoxelBoneAttributes = destructibleVoxelBoneAttributes;
        Initialize(_destructibleVoxelSkinnedMeshAttributes, destructibleVoxelPartsAttributes);

        _voxelBones = new List<DestructibleVoxelBone>(GetComponentsInChildren<DestructibleVoxelBone>());
        foreach (var bone in _voxelBones)
        {
            bone.Initialize(this, _destructibleVoxelSkinnedMeshAttributes, _destructibleVoxelBoneAttributes);
            bone.OnDestructed += OnDestructedVoxelBoneHandler;
        }
        InitializeParts();
    }

    /// <summary>A given bone replaces the root; without one, the first direct child carrying a bone becomes the root when none is set.</summary>
    public void SetRootBone(DestructibleVoxelBone? rootBone)
    {
        if (rootBone is not null)
        {
            _rootBone = rootBone;
            return;
        }
        if (_rootBone is not null) return;
        for (int i = 0; i < Transform.ChildCount && _rootBone is null; i++)
            _rootBone = Transform.GetChild(i).GetComponent<DestructibleVoxelBone>();
        if (_rootBone is null) Log.Warning("invalid root voxel bone");
    }

    /// <summary>The head block turned toward the camera every fixed step while it sits on the body; none turns nothing.</summary>
    public void SetVoxelProxyBlockHead(DestructibleVoxelProxyBlockHead? headProxyBlock) => _headProxyBlock = headProxyBlock;

    /// <summary>The bones under the root, in pre-order, that still hold at least one part.</summary>
    public List<DestructibleVoxelBone> GetAliveBones()
    {
        var bones = new List<DestructibleVoxelBone>();
        if (_rootBone is null) return bones;
        DestructibleVoxelBone.RecursiveExec(_rootBone, bone =>
        {
            if (bone.CurrentPartsNum >= 1) bones.Add(bone);
        });
        return bones;
    }

    public DestructibleVoxelBone? PickAliveBone()
    {
        var bones = GetAliveBones();
        return bones.Count == 0 ? null : ListUtilities.Sample(bones);
    }

    public WeaponAnchorInfo GetWeaponAnchorInfo(WeaponAnchorTypes weaponAnchorType) => _weaponAnchorInfos[(int)weaponAnchorType];

    /// <summary>Whether <see cref="GetWeaponAnchorInfo"/> has an entry for the type.</summary>
    public bool HasWeaponAnchor(WeaponAnchorTypes weaponAnchorType) => (uint)weaponAnchorType < (uint)_weaponAnchorInfos.Count;

    /// <summary>Preparation: one splitter list of bones per list of bone transforms, in order.</summary>
    public void PrepareSplitter(List<DestructibleVoxelBoneTransformSplitterList> destructibleVoxelBoneTransformSplitterLists)
    {
        foreach (var transforms in destructibleVoxelBoneTransformSplitterLists)
        {
            var list = new DestructibleVoxelBoneSplitterList();
            foreach (var t in transforms.ConsiderBones)
            {
                var bone = t.GetComponent<DestructibleVoxelBone>();
                if (bone is not null) list.ConsiderBones.Add(bone);
            }
            _destructibleVoxelBoneSplitterLists.Add(list);
        }
    }

    public bool EnabledDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData) =>
        parts.ParentVoxelBone is { CanDestructBone: true, EnabledChainDestructibleChildren: true };

    public override void Dead()
    {
        if (IsDead) return;
        EmitDeadParticle();
        base.Dead();
    }

    public override void EmitDeadParticle()
    {
        var bones = ListUtilities.Shuffle(GetAliveBones());
        var pool = ParticlesPool;
        if (pool is null) return;
        int n = Math.Min(pool.PoolNum, bones.Count);
        for (int i = 0; i < n; i++)
        {
            var parts = bones[i].PickAliveParts();
            if (parts is null) continue;
            EmitParticle(new DestructibleVoxelParticleParams(parts.WorldCenterPosition), _destructibleVoxelSkinnedMeshAttributes.DeadParticleShapeRadius);
        }
    }

    /// <summary>A part broke while the body lives: the whole limb follows once its bone may be broken off.</summary>
    public override void TryDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData)
    {
        if (!_destructibleVoxelSkinnedMeshAttributes.EnabledChainDestructibleChildBones) return;
        if (!EnabledDestructAllParts(parts, damageData)) return;
        parts.ParentVoxelBone!.DestructAllParts(damageData);
    }

    public void OnDestructedVoxelBoneHandler(DestructibleVoxelBone bone)
    {
        bone.OnDestructed -= OnDestructedVoxelBoneHandler;
        OnDestructedBone?.Invoke(bone);
        var attributes = _destructibleVoxelSkinnedMeshAttributes;
        if (attributes.EnabledCricicalBones && ListUtilities.All(attributes.CriticalBones, static b => b.IsDestructed)) Dead();
        else if (GetAliveBones().Count == 0) Dead();
    }

    protected override void FixedUpdate()
    {
        // A broken head flies on its own: turning it would fight its body.
        if (_headProxyBlock is { IsBroken: false }) _headProxyBlock.LookAtCamera();
        if (IsDead || _destructibleVoxelBoneSplitterLists.Count == 0) return;
        var voxelParts = VoxelParts;
        if (voxelParts.Count == 0) return;
        for (int i = 0; i < _destructibleVoxelSkinnedMeshAttributes.CheckSameLineNumLimit; i++)
        {
            _currentCheckSameLinePartsIndex = (_currentCheckSameLinePartsIndex + 1) % voxelParts.Count;
            var parts = voxelParts[_currentCheckSameLinePartsIndex];
            if (!parts.IsSameLineDestructed()) continue;
            SplitAt(parts);
        }
    }

    private void SplitAt(DestructibleVoxelParts parts)
    {
        var attributes = _destructibleVoxelSkinnedMeshAttributes;
        foreach (var splitter in _destructibleVoxelBoneSplitterLists)
        {
            foreach (var bone in splitter.ConsiderBones)
            {
                if (bone != parts.ParentVoxelBone || !attributes.EnabledChainDestructibleChildBones || !bone.EnabledChainDestructibleChildren) continue;
                bone.DestructAllParts(null);
            }
        }
    }
}
