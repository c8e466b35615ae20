using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// Glides its object after a target on every fixed step, placed at the chased position plus an offset;
/// a locked axis holds the offset's value instead.
/// </summary>
public sealed class TransformChaser : Behaviour
{
    private Transform? _currentTargetTransform;
    private float _chasePositionMultiplier;
    private bool _lockPositionX;
    private bool _lockPositionY;
    private bool _lockPositionZ;
    private TargetValueChaserV3 _positionChaser = new(Vector3.Zero, 0.005f, Vector3.Zero);
    private Vector3 _positionOffset;

    public bool IsEnabledChase { get; set; } = true;

    public Transform? CurrentTargetTransform => _currentTargetTransform;
    internal void Configure(float chasePositionMultiplier, bool lockPositionX, bool lockPositionY, bool lockPositionZ)
    {
        _chasePositionMultiplier = chasePositionMultiplier;
        (_lockPositionX, _lockPositionY, _lockPositionZ) = (lockPositionX, lockPositionY, lockPositionZ);
    }
    public Vector3 PositionOffset => _positionOffset;

    protected override void Awake()
    {
        _positionChaser.SetDeltaMultiplier(_chasePositionMultiplier);
        _positionChaser.SetCurrentValue(Transform.Position);
    }

    protected override void FixedUpdate()
    {
        if (!IsEnabledChase || _currentTargetTransform == null) return;
        _positionChaser.SetTargetValue(_currentTargetTransform.Position);
        _positionChaser.Update();
        var c = _positionChaser.GetCurrentValue();
        var o = _positionOffset;
        Transform.Position = new Vector3(
            _lockPositionX ? o.X : o.X + c.X,
            _lockPositionY ? o.Y : o.Y + c.Y,
            _lockPositionZ ? o.Z : o.Z + c.Z);
    }

    public void StartChase(Transform target, Vector3 offset)
    {
        _positionChaser.SetCurrentValue(Transform.Position);
        _currentTargetTransform = target;
        _positionOffset = offset;
        IsEnabledChase = true;
    }

    public void StopChase()
    {
        IsEnabledChase = false;
        _currentTargetTransform = null;
    }

    /// <summary>Stops chasing but keeps the target; setting <see cref="IsEnabledChase"/> resumes.</summary>
    public void PauseChase() => IsEnabledChase = false;

    /// <summary>Jumps to the target plus the offset on all three axes; the axis locks do not apply.</summary>
    public void Sync()
    {
        if (_currentTargetTransform == null) return;
        var p = _currentTargetTransform.Position;
        _positionChaser.Sync(p);
        _positionChaser.Update();
        Transform.Position = _positionOffset + p;
    }
}
