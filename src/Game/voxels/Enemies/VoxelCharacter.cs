using System.Numerics;
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// A runner enemy: a destructible body on an active ragdoll with a head block and face. It faces the
/// direction it is given and turns the ball's hits into damage and into blows that throw the body and
/// the struck lump away from the ball, never backward or downward.
/// </summary>
public class VoxelCharacter : Behaviour
{
    private DestructibleVoxelRagdoll? _destructibleVoxelRagdoll;
    private Material? _skinMaterial;
    private DestructibleVoxelParticle? _voxelParticle;
    private DestructibleVoxelProxyBlock? _headVoxelProxyBlockPrefab;
    private DestructibleVoxelBone? _headVoxelBone;
    private Transform? _headSpawnAnchor;
    private float _blownAwayForceToSpineWhenReceivedDamage = 200f;
    private float _blownAwayForceToPartsWhenReceivedDamage = 1000f;
    private float _blownAwayForceToJointWhenReceivedDamage = 1000f;
    private float _blownAwayMinForward = 0.2f;
    private float _blownAwayMaxForward = 0.3f;
    private float _blownAwayMinUp = 0.2f;
    private float _blownAwayMaxUp = 0.3f;
    private Rigidbody? _spineRigidbody;
    private FacialExpressionController? _facialExpressionController;
    private bool _skeletonPendingRetire;
    private int _fixedStepsUntilTurn;
    private float _heading;
    private Rigidbody? _ball;
    private int _fixedStepsAwake;

    /// <summary>Along the track, the ball farther than this takes a standing enemy's skeleton out of the solver...</summary>
    public const float DormantDistance = 30f;

    /// <summary>...and nearer than this wakes it: two seconds or more before the ball can reach it.</summary>
    public const float WakeDistance = 25f;

    /// <summary>Fixed steps a new enemy stays awake to settle onto the track before it may go dormant.</summary>
    private const int SettleFixedSteps = 50;

    public DestructibleVoxelRagdoll? DestructibleVoxelRagdoll => _destructibleVoxelRagdoll;
    public FacialExpressionController? FacialExpressionController => _facialExpressionController;
    public Rigidbody? SpineRigidbody => _spineRigidbody;

    /// <summary>Template set-up of the enemy's pieces.</summary>
    internal void Configure(in VoxelCharacterSettings settings)
    {
        _destructibleVoxelRagdoll = settings.Ragdoll;
        _skinMaterial = settings.SkinMaterial;
        _voxelParticle = settings.VoxelParticle;
        _headVoxelProxyBlockPrefab = settings.HeadPrefab;
        _headVoxelBone = settings.HeadBone;
        _headSpawnAnchor = settings.HeadSpawnAnchor;
        _blownAwayForceToSpineWhenReceivedDamage = settings.BlownAwayForceToSpine;
        _blownAwayForceToPartsWhenReceivedDamage = settings.BlownAwayForceToParts;
        _blownAwayForceToJointWhenReceivedDamage = settings.BlownAwayForceToJoint;
    }

    public void Initialize(Vector3 lookDir)
    {
        _destructibleVoxelRagdoll?.Initialize(1f, _skinMaterial, _voxelParticle);
        if (_destructibleVoxelRagdoll is not null) _destructibleVoxelRagdoll.OnDeadMesh += _ => _skeletonPendingRetire = true;
        if (_headVoxelProxyBlockPrefab is not null && _headVoxelBone is not null)
        {
            var head = Instantiate(_headVoxelProxyBlockPrefab, _headSpawnAnchor);
            _headVoxelBone.SetProxyBlock(head);
            _destructibleVoxelRagdoll?.DestructibleVoxelSkinnedMesh?.SetVoxelProxyBlockHead(head as DestructibleVoxelProxyBlockHead);
            _facialExpressionController = head.GetComponentInChildren<FacialExpressionController>();
        }
        _spineRigidbody = _destructibleVoxelRagdoll?.SpineRigidbody;
        _ball = GetComponentInParent<IEnemyLevel>()?.Ball;
        SetRootRotationByDirection(lookDir);
    }

    /// <summary>
    /// Once the body has died every lump and the head block have left the skeleton, whose bodies carry
    /// nothing visible any more: they are switched off the frame after, so no invisible boxes stay on the track.
    /// </summary>
    protected override void Update()
    {
        if (!_skeletonPendingRetire) return;
        _skeletonPendingRetire = false;
        _destructibleVoxelRagdoll?.DestructibleVoxelSkinnedMesh?.RootBone?.GameObject.SetActive(false);
    }

    public void SetRootRotationByDirection(Vector3 dir)
    {
        float a = MathUtilities.GetAngleByDirection(dir.X, dir.Z);
        _destructibleVoxelRagdoll?.ActiveRagdollController?.SetRootRotation(MathEx.Euler(a, 0f, 0f));
        _heading = a;
        // The skeleton is built unturned; once its joints exist (after one physics step) it is set down
        // already turned, so the root's drive holds the heading instead of swinging the body round to it.
        _fixedStepsUntilTurn = 2;
    }

    protected override void FixedUpdate()
    {
        UpdateDormancy();
        if (_fixedStepsUntilTurn <= 0 || --_fixedStepsUntilTurn > 0) return;
        var root = _destructibleVoxelRagdoll?.ActiveRagdollController?.RootActiveRagdollJoint;
        if (root is null || root.IsBroken) return;
        // The drive may have begun its swing in the steps since: set the heading outright and stop the swing.
        root.Transform.Rotation = MathEx.Euler(0f, _heading, 0f);
        foreach (var joint in _destructibleVoxelRagdoll!.ActiveRagdollJoints)
            if (joint.Rigidbody is not null) joint.Rigidbody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// A standing enemy far from the ball costs little: its skeleton leaves the solver and is posed from the
    /// animated twin, so it goes on idling, and it wakes well before the ball can touch it (or at once when
    /// something damages it).
    /// </summary>
    private void UpdateDormancy()
    {
        var controller = _destructibleVoxelRagdoll?.ActiveRagdollController;
        if (controller is null || _ball is null || !_ball) return;
        if (_fixedStepsAwake < SettleFixedSteps)
        {
            _fixedStepsAwake++;
            return;
        }
        float distance = MathF.Abs(_ball.Position.Z - Transform.Position.Z);
        if (controller.IsDormant ? distance < WakeDistance : distance > DormantDistance) SetDormant(!controller.IsDormant);
    }

    private void SetDormant(bool dormant)
    {
        var ragdoll = _destructibleVoxelRagdoll;
        if (ragdoll?.ActiveRagdollController is null || ragdoll.DestructibleVoxelSkinnedMesh is { IsDead: true }) return;
        ragdoll.ActiveRagdollController.SetDormant(dormant);
    }

    public void ApplyDamageToParts(Vector3 impactPoint, DestructibleVoxelParts targetParts, float damageValue)
    {
        _destructibleVoxelRagdoll?.ActiveRagdollController?.SetDormant(false);
        PushSpine(impactPoint);
        var d = BlownAwayDirection(targetParts.WorldCenterPosition - impactPoint);
        targetParts.ApplyDamage(new DamageData
        {
            Force = d * _blownAwayForceToPartsWhenReceivedDamage,
            ForceMode = ForceMode.Force,
            Damage = damageValue,
        });
    }

    public void ApplyDamageToJoint(Vector3 impactPoint, ActiveRagdoll.ActiveRagdollJoint targetJoint, float damageValue)
    {
        _destructibleVoxelRagdoll?.ActiveRagdollController?.SetDormant(false);
        targetJoint.ApplyDamage(damageValue);
        PushSpine(impactPoint);
        var d = BlownAwayDirection(targetJoint.WorldPosition - impactPoint);
        targetJoint.AddForce(d * _blownAwayForceToJointWhenReceivedDamage, ForceMode.Force);
    }

    private void PushSpine(Vector3 impactPoint)
    {
        if (_spineRigidbody is null) return;
        var d = MathEx.Normalized(_spineRigidbody.Position - impactPoint);
        _spineRigidbody.AddForce(d * _blownAwayForceToSpineWhenReceivedDamage, ForceMode.Force);
    }

    /// <summary>Away from the impact, with at least a drawn share forward (+z) and upward, normalised.</summary>
    private Vector3 BlownAwayDirection(Vector3 raw)
    {
        var d = MathEx.Normalized(raw);
        float f = GameRandom.Range(_blownAwayMinForward, _blownAwayMaxForward);
        float u = GameRandom.Range(_blownAwayMinUp, _blownAwayMaxUp);
        d.Z = MathF.Max(d.Z, f);
        d.Y = MathF.Max(d.Y, u);
        return MathEx.Normalized(d);
    }
}
