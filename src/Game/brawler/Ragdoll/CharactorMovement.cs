using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// Moves a rigid body toward target positions and headings, one target per move command, with a
/// position rate that eases in while moving and back out after <see cref="Stop"/>. Steps only after
/// <see cref="SetNeedsUpdate"/>(true).
/// </summary>
public sealed class CharactorMovement : Behaviour
{
    private Rigidbody? _rigidbody;
    private float _movePositionSpeedX;
    private float _movePositionSpeedZ;
    private float _chasePositionSpeed;
    private float _chaseRotationSpeed;
    private float _positionLerpRateDeltaMultiplier;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private Vector3 _initialPosition;
    private Quaternion _initialRotation = Quaternion.Identity;
    private Vector3 _velocity;
    [CloneIgnore] private TargetValueChaserV1? _positionLerpRateChaser;
    private bool _isMove;
    private bool _needsUpdate;
    private Vector3 _beforePosition;

    public Rigidbody? Rigidbody => _rigidbody;
    public Vector3 Velocity => _velocity;
    public Vector3 Position => _rigidbody is not null ? _rigidbody.Position : Transform.Position;
    public Quaternion Rotation => _rigidbody is not null ? _rigidbody.Rotation : Transform.Rotation;
    public Vector3 TargetPosition => _targetPosition;
    public Quaternion TargetRotation => _targetRotation;

    /// <summary>Template set-up.</summary>
    internal void Configure(in CharactorMovementSettings settings)
    {
        _rigidbody = settings.Rigidbody;
        _movePositionSpeedX = settings.MovePositionSpeedX;
        _movePositionSpeedZ = settings.MovePositionSpeedZ;
        _chasePositionSpeed = settings.ChasePositionSpeed;
        _chaseRotationSpeed = settings.ChaseRotationSpeed;
        _positionLerpRateDeltaMultiplier = settings.PositionLerpRateDeltaMultiplier;
    }

    protected override void Awake()
    {
        _targetPosition = _initialPosition = _beforePosition = Transform.Position;
        _targetRotation = _initialRotation = Transform.Rotation;
        _positionLerpRateChaser = new TargetValueChaserV1(0f, 0.005f, 0f);
    }

    /// <summary>Sets the next target one step along <paramref name="forward"/>, heading that way ((1,0,0) is yaw 90, (0,0,1) yaw 0).</summary>
    public void Move(Vector3 forward)
    {
        _isMove = true;
        _targetPosition = Position + new Vector3(forward.X * _movePositionSpeedX, 0f, forward.Z * _movePositionSpeedZ);
        float a = MathF.Atan2(forward.Z, forward.X) * MathEx.Rad2Deg;
        if (a < 0f) a += 360f;
        _targetRotation = MathEx.AngleAxis(90f - a, MathEx.Up);
    }

    protected override void FixedUpdate()
    {
        if (!_needsUpdate || _rigidbody is null || _positionLerpRateChaser is null) return;
        _positionLerpRateChaser.SetTargetValue(_isMove ? _chasePositionSpeed : 0f);
        _positionLerpRateChaser.SetDeltaMultiplier(_positionLerpRateDeltaMultiplier);
        _positionLerpRateChaser.Update();
        float rate = MathEx.Clamp01(_positionLerpRateChaser.GetCurrentValue());

        // Only the heading of the body turns: pitch and roll are dropped.
        var heading = MathEx.AngleAxis(MathEx.ToEuler(_rigidbody.Rotation).Y, MathEx.Up);
        var rotation = Quaternion.Slerp(heading, _targetRotation, _chaseRotationSpeed);

        _velocity = Transform.Position - _beforePosition;
        _rigidbody.Position = Vector3.Lerp(_rigidbody.Position, _targetPosition, rate);
        _rigidbody.Rotation = rotation;
        _beforePosition = Transform.Position;
    }

    public void SetPosition(Vector3 position)
    {
        Transform.Position = position;
        if (_rigidbody is not null) _rigidbody.Position = position;
        _targetPosition = position;
    }

    public void SetRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        if (_rigidbody is not null) _rigidbody.Rotation = rotation;
        _targetRotation = rotation;
    }

    /// <summary>The position rate eases back to 0, so the body comes to rest short of or at its target.</summary>
    public void Stop() => _isMove = false;

    public void SetNeedsUpdate(bool flag) => _needsUpdate = flag;

    public void ResetInitialTransform()
    {
        if (_rigidbody is not null) _rigidbody.Position = _initialPosition;
        Transform.Rotation = _initialRotation;
        _targetPosition = _initialPosition;
        _targetRotation = _initialRotation;
    }
}
