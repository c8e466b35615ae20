using System.Numerics;
using ActiveRagdoll;
using Engine;
using Game;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// One breakable lump of voxels with its own merged mesh. While attached it is a trigger without a rigid
/// body (contacts are reported, nothing is pushed); when its hit points run out it breaks loose as a solid
/// body under the physics root, is pushed by the hit, trails, hides after a while, and may set off its
/// neighbours, which break by themselves a moment later when too few of their own neighbours remain.
/// A part merged into its body's <see cref="MergedVoxelParts"/> is drawn by it while attached and shown.
/// Events are raised synchronously: a subscriber that breaks other parts runs before the call returns.
/// </summary>
public partial class DestructibleVoxelParts : Behaviour
{
    public const string HitPointRateProperty = "_HitPointRate";
    public const string FadeProperty = "_Fade";
    public const string FadeCenterProperty = "_FadeCenter";

    /// <summary>The last share of the hide time, over which a broken part shrinks away instead of vanishing at once.</summary>
    public const float FadeShareOfHideTime = 0.1f;

    /// <summary>Seconds a broken part must lie still before it sleeps.</summary>
    public const float SettledSleepDelay = 0.3f;

    // Prepared with the mesh template.
    private DestructibleVoxelGroup? _destructibleVoxelGroup;
    private GameObject? _proxyMeshObj;
    private DestructibleVoxelBone? _parentVoxelBone;
    private Collider? _collider;
    private Rigidbody? _rigidbody;
    private MeshRenderer? _meshRenderer;
    private List<DestructibleVoxelParts> _sameLinePartsList = new();
    private List<DestructibleVoxelParts> _neighborPartsList = new();
    private List<DestructibleVoxelParts> _neighborBottomPartsList = new();
    private int _voxelsCount;
    private int _vertexCount;

    private bool _isDestructed;
    private float _checkableSameLineDuration = 1f;
    private float _hitPoint;
    private float _maxHitPoint;

    public event Action<DestructibleVoxelParts, DamageData?>? OnDamaged;
    public event Action<DestructibleVoxelParts, DamageData?>? OnDestructed;

    private Material? _materialInstance;
    private DestructibleVoxelPartsAttributes _destructibleVoxelPartsAttributes = new();
    private Transform? _physicsParent;
    private Timer? _checkSameLineTimer;
    private float _checkSameLineStartedTime = float.NegativeInfinity;
    private Timer? _autoHiddenTimer;
    private MaterialPropertyBlock? _fadeBlock;
    private float _currentNeighborPartsCount;
    private float _currentNeighborBottomPartsCount;
    private bool _hasNeighborBottomParts;
    private Timer? _autoDestructTimerWhenEmptyNearestParts;
    private string _defaultTagName = GameObject.UntaggedTag;
    private float _autoHiddenDurationWhenDestructed;
    private DamageData? _cachedDamageData;
    private DestructibleVoxelMesh? _ownerDestructibleVoxelMesh;
    // Overridden by the physics switch at the end of initialisation.
    private bool _defaultTriggered = true;
    private Timer? _adsorptionIntervalTimer;
    private Vector3 _initialLocalPosition;
    private bool _forceAlwaysHidden;
    private bool _isDummyParts;
    private bool _enabledPhysics;
    private TrailRenderer? _trailRenderer;
    // Set with the template: while attached and shown, the part is drawn by its body's merged draw, not by its own renderer.
    private bool _drawnMerged;
    private bool _shown = true;
    private float _damageViewRate = 1f;

    public DestructibleVoxelMesh? OwnerDestructibleVoxelMesh => _ownerDestructibleVoxelMesh;
    public int VoxelsCount => _voxelsCount;
    public int VertexCount => _vertexCount;
    public Vector3 WorldCenterPosition => _collider is not null ? _collider.Bounds.Center : Transform.Position;
    public Vector3 InitialLocalPosition => _initialLocalPosition;
    public Rigidbody? Rigidbody => _rigidbody;
    public DestructibleVoxelBone? ParentVoxelBone => _parentVoxelBone;
    public bool IsDestructed => _isDestructed;
    public bool IsDummyParts => _isDummyParts;

    /// <summary>True while the part is seen through its body's <see cref="MergedVoxelParts"/>: merged, attached and shown.</summary>
    public bool IsDrawnMerged => _drawnMerged && _shown && !_isDestructed;

    /// <summary>The hit-point rate the part shows (see <see cref="UpdateDamageView"/>).</summary>
    public float DamageViewRate => _damageViewRate;

    /// <summary>The voxels the part was cut from, kept for authoring tools.</summary>
    public DestructibleVoxelGroup? DestructibleVoxelGroup => _destructibleVoxelGroup;

    /// <summary>A template switch kept for authoring tools; the part's own behaviour does not consult it.</summary>
    public bool ForceAlwaysHidden
    {
        get => _forceAlwaysHidden;
        set => _forceAlwaysHidden = value;
    }

    /// <summary>The last physics switch: true while the part is a solid body.</summary>
    public bool IsEnabledPhysics => _enabledPhysics;
    public Collider? Collider => _collider;
    public float HitPoint => _hitPoint;
    public float MaxHitPoint => _maxHitPoint;
    public IReadOnlyList<DestructibleVoxelParts> SameLinePartsList => _sameLinePartsList;
    public IReadOnlyList<DestructibleVoxelParts> NeighborPartsList => _neighborPartsList;
    public IReadOnlyList<DestructibleVoxelParts> NeighborBottomPartsList => _neighborBottomPartsList;

    public bool CheckableSameLine =>
        _checkSameLineStartedTime > 0f && Time.FixedTime - _checkSameLineStartedTime < _checkableSameLineDuration;

    public bool AllowReceiveDamage => _destructibleVoxelPartsAttributes.AllowReceiveDamage;

    public bool IsCompletedAdsorptionIntervalTimer => _adsorptionIntervalTimer is { IsCompleted: true };

    public void Initialize(DestructibleVoxelMesh voxelMesh, DestructibleVoxelMeshAttributesBase destructibleVoxelMeshAttributesBase,
        DestructibleVoxelPartsAttributes destructibleVoxelPartsAttributes)
    {
        _ownerDestructibleVoxelMesh = voxelMesh;
        _destructibleVoxelPartsAttributes = destructibleVoxelPartsAttributes;
        _physicsParent = destructibleVoxelMeshAttributesBase.PhysicsParent;
        _defaultTagName = destructibleVoxelPartsAttributes.TagName;
        // The proxy object must be this part's own object: contact code finds the part through its tag.
        _proxyMeshObj ??= GameObject;
        _proxyMeshObj.Tag = _defaultTagName;
        _proxyMeshObj.Layer = destructibleVoxelPartsAttributes.LayerId;

        float hitPoint = _parentVoxelBone is not null && _parentVoxelBone.InitialPartsHitPoint > 0f
            ? _parentVoxelBone.InitialPartsHitPoint
            : destructibleVoxelPartsAttributes.HitPoint;
        _hitPoint = _maxHitPoint = hitPoint * destructibleVoxelMeshAttributesBase.ReinforcementRate;

        _meshRenderer ??= GetComponent<MeshRenderer>();
        if (destructibleVoxelPartsAttributes.Material is not null && _meshRenderer is not null)
            _meshRenderer.SharedMaterial = destructibleVoxelPartsAttributes.Material;
        UpdateDamageView(1f);
        ConvertColliderToBoxCollider();

        _autoHiddenDurationWhenDestructed = destructibleVoxelPartsAttributes.AutoHiddenDurationWhenDestructed;
        _checkableSameLineDuration = destructibleVoxelPartsAttributes.CheckableSameLineDuration;
        _currentNeighborPartsCount = _neighborPartsList.Count;
        _currentNeighborBottomPartsCount = _neighborBottomPartsList.Count;
        _hasNeighborBottomParts = _currentNeighborBottomPartsCount > 0;
        foreach (var neighbor in _neighborPartsList) neighbor.OnDestructed += OnDestructedNearestParts;

        _adsorptionIntervalTimer = new Timer(GameRandom.Range(destructibleVoxelPartsAttributes.AdsorptionMinInterval,
            destructibleVoxelPartsAttributes.AdsorptionMaxInterval));
        _initialLocalPosition = Transform.LocalPosition;
        SetUpTrail(destructibleVoxelPartsAttributes);
        EnabledPhysics(false);
    }

    private void SetUpTrail(DestructibleVoxelPartsAttributes attributes)
    {
        _trailRenderer ??= GetComponent<TrailRenderer>() ?? GameObject.AddComponent<TrailRenderer>();
        _trailRenderer.SharedMaterial = attributes.TrailMaterial;
        _trailRenderer.ShadowCasting = ShadowCastingMode.Off;
        _trailRenderer.StartWidth = attributes.TrailStartWidth;
        _trailRenderer.EndWidth = attributes.TrailEndWidth;
        _trailRenderer.Time = attributes.TrailAliveTime;
        _trailRenderer.MinVertexDistance = attributes.TrailMinVertexPosition;
        _trailRenderer.Enabled = false;
    }

    protected override void Update()
    {
        _checkSameLineTimer?.ManualUpdate();
        _autoHiddenTimer?.ManualUpdate();
        _autoDestructTimerWhenEmptyNearestParts?.ManualUpdate();
        UpdateAdsorptionMove();
        CollideAgainWithLeftBodies();
        Settle();
    }

    // Most parts sit intact all level with nothing to advance, fly or separate from: they leave the update walk
    // until one of those starts.
    private void Settle() => Asleep = !(_checkSameLineTimer?.IsRunning ?? false) && !(_autoHiddenTimer?.IsRunning ?? false) &&
        !(_autoDestructTimerWhenEmptyNearestParts?.IsRunning ?? false) && (_adsorptionMoveTimer is null || _adsorptionTargetJoint is null) &&
        (_overlappedBodies is null || _overlappedBodies.Count == 0);

    /// <summary>Applies a hit; true when it broke the part (or hit one already broken, which is pushed again).</summary>
    public bool ApplyDamage(DamageData damageData)
    {
        if (ReceiveDamage(damageData))
        {
            // Destruct has already pushed once: a breaking hit pushes twice.
            if (_rigidbody is not null)
            {
                _rigidbody.AddForce(damageData.Force, damageData.ForceMode);
                _rigidbody.AddTorque(damageData.Torque);
            }
            return true;
        }
        UpdateDamageView(-1f);
        OnDamaged?.Invoke(this, damageData);
        return false;
    }

    public bool ApplyDamage(float damageValue)
    {
        if (ReceiveDamage(damageValue)) return true;
        UpdateDamageView(-1f);
        OnDamaged?.Invoke(this, null);
        return false;
    }

    public bool ReceiveDamage(DamageData damageData)
    {
        _hitPoint = MathF.Max(_hitPoint - damageData.Damage, 0f);
        if (_hitPoint > 0f) return false;
        Destruct(damageData);
        return true;
    }

    public bool ReceiveDamage(float damageValue)
    {
        _hitPoint = MathF.Max(_hitPoint - damageValue, 0f);
        if (_hitPoint > 0f) return false;
        Destruct(null);
        return true;
    }

    /// <summary>
    /// Writes the hit-point rate (1 intact, 0 gone) to the part's own copy of its material, which it draws
    /// with once it shows itself, and keeps it for the merged draw; a negative override uses the current rate.
    /// </summary>
    public void UpdateDamageView(float overrideRate)
    {
        float rate = overrideRate >= 0f ? overrideRate : _hitPoint / _maxHitPoint;
        _damageViewRate = rate;
        if (_meshRenderer is null) return;
        if (_materialInstance is null)
        {
            if (_meshRenderer.SharedMaterial is null) return;
            _materialInstance = new Material(_meshRenderer.SharedMaterial);
            _meshRenderer.SharedMaterial = _materialInstance;
        }
        _materialInstance.SetFloat(HitPointRateProperty, rate);
    }

    public void Destruct(DamageData? damageData)
    {
        if (_isDestructed) return;
        _isDestructed = true;
        SetVisibility(true);

        _checkSameLineTimer = new Timer(_checkableSameLineDuration);
        _checkSameLineTimer.Start(Time.FixedTime);
        _checkSameLineStartedTime = Time.FixedTime;

        var proxy = _proxyMeshObj ?? GameObject;
        GameObjectUtilities.SetUntagged(proxy);
        if (_destructibleVoxelPartsAttributes.DestructedLayerId >= 0) proxy.Layer = _destructibleVoxelPartsAttributes.DestructedLayerId;
        var physicsRoot = ServiceLocator.Instance?.Resolve<PhysicsRoot>();
        proxy.Transform.SetParent(physicsRoot != null ? physicsRoot.Transform : _physicsParent, worldPositionStays: true);

        EnabledPhysics(true);
        PassThroughOverlappedBodies();
        if (damageData is not null && _rigidbody is not null)
        {
            _rigidbody.AddForce(damageData.Force, damageData.ForceMode);
            _rigidbody.AddTorque(damageData.Torque);
        }

        if (_destructibleVoxelPartsAttributes.EnabledAutoHiddenWhenDestructed)
        {
            _autoHiddenTimer = new Timer(_autoHiddenDurationWhenDestructed);
            _autoHiddenTimer.OnUpdate += ShrinkBeforeHidden;
            _autoHiddenTimer.OnCompleted += OnHidden;
            _autoHiddenTimer.Start(Time.FixedTime);
        }
        Settle();
        OnDestructed?.Invoke(this, damageData);
    }

    /// <summary>
    /// Hidden, the part keeps its body but goes back to its own layer: an unseen lump must not stand in the
    /// way of the ones still shown, and the heap that collides stays the one of the last few seconds.
    /// </summary>
    private void OnHidden()
    {
        SetVisibility(false);
        (_proxyMeshObj ?? GameObject).Layer = _destructibleVoxelPartsAttributes.LayerId;
    }

    /// <summary>Attached: a trigger without a body. Broken: a solid body with gravity and the record's mass.</summary>
    public void EnabledPhysics(bool flag)
    {
        _enabledPhysics = flag;
        if (flag)
        {
            if (_rigidbody is null)
            {
                _rigidbody = GameObject.AddComponent<Rigidbody>();
                _rigidbody.UseGravity = true;
                _rigidbody.IsKinematic = false;
                _rigidbody.Mass = _destructibleVoxelPartsAttributes.Mass;
                // A settled heap of lumps is one island that sleeps only as a whole: let it sleep soon.
                _rigidbody.SleepDelay = SettledSleepDelay;
            }
            if (_collider is not null) _collider.IsTrigger = false;
            return;
        }
        if (_rigidbody is not null)
        {
            Destroy(_rigidbody);
            _rigidbody = null;
        }
        if (_collider is not null) _collider.IsTrigger = true;
    }

    /// <summary>Over the last moments before the part is hidden it shrinks to nothing, casting no shadow meanwhile.</summary>
    private void ShrinkBeforeHidden(float hideRate)
    {
        if (_meshRenderer is null || hideRate < 1f - FadeShareOfHideTime) return;
        var block = _fadeBlock;
        if (block is null)
        {
            // The first step of the fade: keep whatever the renderer carries and add the centre, which stays.
            block = _fadeBlock = new MaterialPropertyBlock();
            _meshRenderer.GetPropertyBlock(block);
            var center = GetComponent<MeshFilter>()?.SharedMesh?.Bounds.Center ?? Vector3.Zero;
            block.SetVector(FadeCenterProperty, new Vector4(center, 0f));
            _meshRenderer.ShadowCasting = ShadowCastingMode.Off;
        }
        block.SetFloat(FadeProperty, MathEx.Clamp01((1f - hideRate) / FadeShareOfHideTime));
        _meshRenderer.SetPropertyBlock(block);
    }

    public void SetVisibility(bool flag)
    {
        _shown = flag;
        if (_meshRenderer is not null) _meshRenderer.Enabled = flag && !(_drawnMerged && !_isDestructed);
        if (_trailRenderer is null) return;
        // A trail switched on starts where the part is now, not where it was last shown.
        if (flag && !_trailRenderer.Enabled) _trailRenderer.Clear();
        _trailRenderer.Enabled = flag;
    }

    /// <summary>Replaces any collider with a box fitted to the part's mesh.</summary>
    public void ConvertColliderToBoxCollider()
    {
        foreach (var existing in GetComponents<Collider>()) DestroyImmediate(existing);
        var box = GameObject.AddComponent<BoxCollider>();
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is not null)
        {
            box.Center = mesh.Bounds.Center;
            box.Size = mesh.Bounds.Size;
        }
        box.IsTrigger = _defaultTriggered;
        _collider = box;
    }

    public bool IsSameLineDestructed() => ListUtilities.All(_sameLinePartsList, static p => p.IsDestructed);

    /// <summary>The active-ragdoll joint of the nearest of up to <paramref name="iterateNum"/> bones from this part's bone upward.</summary>
    public ActiveRagdollJoint? FindParentJoint(int iterateNum)
    {
        var bone = _parentVoxelBone;
        for (int i = 0; i < iterateNum && bone is not null; i++, bone = bone.Parent)
            if (bone.ActiveRagdollJoint is not null) return bone.ActiveRagdollJoint;
        return null;
    }

    /// <summary>Subscribed to every neighbour's break: starts this part's own break once too few neighbours remain.</summary>
    public void OnDestructedNearestParts(DestructibleVoxelParts destructedNearestParts, DamageData? damageData)
    {
        var attributes = _destructibleVoxelPartsAttributes;
        if (!attributes.EnabledAutoDestructWhenEmptyNearestParts || _isDestructed || _autoDestructTimerWhenEmptyNearestParts is not null) return;
        _currentNeighborPartsCount -= 1f;
        if (_currentNeighborPartsCount <= attributes.AutoDestructRateEmptyNearestParts * _neighborPartsList.Count)
        {
            BeginAutoDestructTimerWhenEmptyNearestParts(damageData);
            return;
        }
        if (!_hasNeighborBottomParts || !_neighborBottomPartsList.Contains(destructedNearestParts)) return;
        _currentNeighborBottomPartsCount -= 1f;
        if (_currentNeighborBottomPartsCount <= 0f) BeginAutoDestructTimerWhenEmptyNearestParts(damageData);
    }

    public void BeginAutoDestructTimerWhenEmptyNearestParts(DamageData? damageData)
    {
        _autoDestructTimerWhenEmptyNearestParts = new Timer(_destructibleVoxelPartsAttributes.AutoDestructIntervalWhenEmptyNearestParts);
        _autoDestructTimerWhenEmptyNearestParts.OnCompleted += OnCompletedAutoDestructTimer;
        _cachedDamageData = damageData;
        _autoDestructTimerWhenEmptyNearestParts.Start(Time.FixedTime);
        Settle();
    }

    public void OnCompletedAutoDestructTimer() => Destruct(_cachedDamageData);

    public void SetVoxelBone(DestructibleVoxelBone? voxelBone) => _parentVoxelBone = voxelBone;

    public void SetSameLinePartsList(List<DestructibleVoxelParts> list) => _sameLinePartsList = list;

    public void SetNeighborPartsList(List<DestructibleVoxelParts> list, List<DestructibleVoxelParts> bottomList)
    {
        _neighborPartsList = list;
        _neighborBottomPartsList = bottomList;
    }

    public void SetOwnerVoxelMesh(DestructibleVoxelMesh voxelMesh) => _ownerDestructibleVoxelMesh = voxelMesh;

    public void SetIsDummyParts(bool flag) => _isDummyParts = flag;

    /// <summary>Template set-up: from now on the part's merged draw shows it while it is attached; its own renderer waits until it breaks loose.</summary>
    internal void SetDrawnMerged()
    {
        _drawnMerged = true;
        if (_meshRenderer is not null) _meshRenderer.Enabled = false;
    }

    /// <summary>
    /// Preparation: shows <paramref name="mesh"/> with <paramref name="material"/>, places the part under
    /// <paramref name="parent"/> at <paramref name="offsetLocalPosition"/> and records its counts and the
    /// voxel group it was cut from.
    /// </summary>
    public void Prepare(Mesh mesh, Material? material, Transform parent, int voxelsCount, Vector3 offsetLocalPosition,
        DestructibleVoxelGroup? voxelGroup = null)
    {
        _destructibleVoxelGroup = voxelGroup;
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        _meshRenderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _meshRenderer.SharedMaterial = material;
        // The plain depth program reads only positions: corners of differently coloured faces are one there.
        _meshRenderer.ShadowMesh = VoxelCorners.Snapped(mesh).ShadowCorners();
        Transform.SetParent(parent, worldPositionStays: false);
        Transform.LocalPosition = offsetLocalPosition;
        _proxyMeshObj = GameObject;
        _voxelsCount = voxelsCount;
        _vertexCount = mesh.VertexCount;
    }

    /// <summary>True when <paramref name="obj"/> is tagged exactly <paramref name="tagName"/> and carries a part.</summary>
    public static bool TryGetComponentWithTag(GameObject obj, string tagName, out DestructibleVoxelParts? destructibleVoxelParts)
    {
        destructibleVoxelParts = null;
        if (!string.Equals(obj.Tag, tagName, StringComparison.Ordinal)) return false;
        destructibleVoxelParts = obj.GetComponent<DestructibleVoxelParts>();
        return destructibleVoxelParts is not null;
    }
}
