using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// Drives a rigid body along its object's facing direction at fixed speeds every fixed step, keeping it
/// upright; flying hands the body to physics, freezing pins it. Freezing wins over flying, and nothing
/// leaves either mode.
/// </summary>
public sealed class CharacterMovement : Behaviour
{
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private float _movePositionSpeedX;
    private float _movePositionSpeedZ;
    // Set by templates alongside the speeds; this walker's own steps do not use them.
    private float _chasePositionSpeed;
    private float _chaseRotationSpeed;
    private float _positionLerpRateDeltaMultiplier;
    private bool _isMove;
    private bool _isFly;
    private bool _isFreezing;
    private Vector3 _forward;

    public Collider? Collider => _collider;
    public Rigidbody? Rigidbody => _rigidbody;
    public Vector3 WorldPosition => _rigidbody is not null ? _rigidbody.Position : Transform.Position;
    public Quaternion Rotation => _rigidbody is not null ? _rigidbody.Rotation : Transform.Rotation;
    public bool IsMove => _isMove;
    public float ChasePositionSpeed => _chasePositionSpeed;
    public float ChaseRotationSpeed => _chaseRotationSpeed;
    public float PositionLerpRateDeltaMultiplier => _positionLerpRateDeltaMultiplier;

    /// <summary>Template set-up; the three chase rates are each limited to [0, 1].</summary>
    internal void Configure(in CharacterMovementSettings settings)
    {
        _rigidbody = settings.Rigidbody;
        _collider = settings.Collider;
        _movePositionSpeedX = settings.MovePositionSpeedX;
        _movePositionSpeedZ = settings.MovePositionSpeedZ;
        _chasePositionSpeed = MathEx.Clamp01(settings.ChasePositionSpeed);
        _chaseRotationSpeed = MathEx.Clamp01(settings.ChaseRotationSpeed);
        _positionLerpRateDeltaMultiplier = MathEx.Clamp01(settings.PositionLerpRateDeltaMultiplier);
    }

    protected override void Awake() => _forward = Transform.Forward;

    protected override void FixedUpdate()
    {
        if (_rigidbody is null) return;
        if (_isFreezing)
        {
            _rigidbody.Constraints = RigidbodyConstraints.None;
            _rigidbody.IsKinematic = true;
            _rigidbody.UseGravity = false;
            return;
        }
        if (_isFly)
        {
            _rigidbody.Constraints = RigidbodyConstraints.None;
            return;
        }
        _rigidbody.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var forward = Transform.Forward;
        _rigidbody.Velocity = new Vector3(forward.X * _movePositionSpeedX, _rigidbody.Velocity.Y, forward.Z * _movePositionSpeedZ);
    }

    public void Fly() => _isFly = true;

    public void Freeze() => _isFreezing = true;

    /// <summary>Turns the object to face <paramref name="forward"/>, so the next steps run that way.</summary>
    public void MoveTo(Vector3 forward)
    {
        _forward = forward;
        _isMove = true;
        Transform.LookAt(WorldPosition + forward);
    }

    public void SetPosition(Vector3 position)
    {
        if (_rigidbody is not null) _rigidbody.Position = position;
    }

    /// <summary>Clears the move flag; the walk itself goes on (the steps do not read the flag).</summary>
    public void Stop() => _isMove = false;
}
