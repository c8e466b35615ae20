using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// Drives a virtual camera through two proxy points that glide after the real follow and look-at
/// targets, so target swaps and jerky targets never make the camera jump.
/// </summary>
public sealed class VirtualCameraController : Behaviour
{
    private VirtualCamera? _virtualCamera;
    private Transform? _followTarget;
    private Transform? _lookAtTarget;
    private Transform? _realFollowTarget;
    private Transform? _realLookAtTarget;
    private float _followChaserDeltaMultiplier = 0.1f;
    private float _lookAtChaserDeltaMultiplier = 0.1f;
    private TargetValueChaserV3 _followPositionChaser = new(Vector3.Zero, 0.005f, Vector3.Zero);
    private TargetValueChaserV3 _lookAtPositionChaser = new(Vector3.Zero, 0.005f, Vector3.Zero);

    internal VirtualCamera? VirtualCamera => _virtualCamera;
    public Transform? FollowTarget => _followTarget;
    public Transform? LookAtTarget => _lookAtTarget;

    internal void Configure(VirtualCamera virtualCamera, Transform followTarget, Transform lookAtTarget, Transform realFollowTarget, Transform realLookAtTarget)
    {
        _virtualCamera = virtualCamera;
        (_followTarget, _lookAtTarget) = (followTarget, lookAtTarget);
        (_realFollowTarget, _realLookAtTarget) = (realFollowTarget, realLookAtTarget);
    }

    /// <summary>Fraction (0..1) of the remaining gap the follow proxy closes per fixed step; read every step.</summary>
    public float FollowChaserDeltaMultiplier { get => _followChaserDeltaMultiplier; set => _followChaserDeltaMultiplier = MathEx.Clamp01(value); }

    public float LookAtChaserDeltaMultiplier { get => _lookAtChaserDeltaMultiplier; set => _lookAtChaserDeltaMultiplier = MathEx.Clamp01(value); }

    protected override void Awake()
    {
        if (_virtualCamera == null || _realFollowTarget == null || _realLookAtTarget == null)
        {
            Log.Error($"[VirtualCameraController.Awake] virtual camera or proxy targets are not set - obj name: {Name}");
            return;
        }
        _virtualCamera.Follow = _realFollowTarget;
        _virtualCamera.LookAt = _realLookAtTarget;
        SyncToTargets();
    }

    /// <summary>Puts both proxies on their targets at once, without gliding (as when created).</summary>
    internal void SyncToTargets()
    {
        if (_realFollowTarget != null) Place(_followTarget, _realFollowTarget, _followPositionChaser);
        if (_realLookAtTarget != null) Place(_lookAtTarget, _realLookAtTarget, _lookAtPositionChaser);
    }

    protected override void FixedUpdate() => UpdateChasers(false);

    public void SetFollowTarget(Transform followTarget) => _followTarget = followTarget;

    public void SetLookAtTarget(Transform lookAtTarget) => _lookAtTarget = lookAtTarget;

    /// <summary>Makes <paramref name="target"/> both the follow and the look-at target.</summary>
    public void Stop(Transform target)
    {
        _followTarget = target;
        _lookAtTarget = target;
    }

    /// <summary>One smoothing step of both proxies; <paramref name="isSync"/> has no effect.</summary>
    public void UpdateChasers(bool isSync)
    {
        Chase(_followChaserDeltaMultiplier, _followTarget, _realFollowTarget, _followPositionChaser);
        Chase(_lookAtChaserDeltaMultiplier, _lookAtTarget, _realLookAtTarget, _lookAtPositionChaser);
    }

    private static void Place(Transform? target, Transform proxy, TargetValueChaserV3 chaser)
    {
        if (target == null) return;
        var p = target.Position;
        proxy.Position = p;
        chaser.Sync(p);
        chaser.Update();
    }

    private static void Chase(float multiplier, Transform? target, Transform? proxy, TargetValueChaserV3 chaser)
    {
        // A destroyed target leaves its proxy where it is.
        if (target == null || proxy == null) return;
        chaser.SetDeltaMultiplier(multiplier);
        chaser.SetTargetValue(target.Position);
        chaser.Update();
        proxy.Position = chaser.GetCurrentValue();
    }
}
