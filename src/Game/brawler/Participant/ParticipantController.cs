using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game;

/// <summary>
/// Owns one brawler character: initialises it, steps it every fixed step, turns it toward its move
/// direction, and turns presses into pushes and into the attacking state, so that a character attacks
/// while it is pushed and while it still slides fast after the push.
/// </summary>
public class ParticipantController : ControllerBase
{
    protected Character? _character;
    // Attacking Settings
    private float _regardAttackingMoveSpeedThreshold = 1f;
    // Auto Swing Settings
    private bool _enabledSwing;
    // Debug
    protected bool _isDebugInput;
    private float _debugInputAxisX;
    private float _debugInputAxisY;
    private float _debugInputAxisZ;

    protected float _currentMovePower;
    protected Vector3 _currentMoveDirection;
    protected List<ParticipantController> _otherParticipantControllers = new();
    // Nothing changes it: with the swing enabled the arms get 0 as their x axis.
    private float _currentSwingRate = 0f;
    private bool _isPointerDown;
    private bool _isStopped = true;
    private Vector3 _moveForce;

    public Character? ControlCharacter => _character;
    public bool IsDead => _character is null || _character.IsDead;
    public virtual bool isPlayer => false;
    public List<ParticipantController> OtherParticipantControllers => _otherParticipantControllers;
    public bool IsStopped => _isStopped;
    public Vector3 MoveForce => _moveForce;

    public Vector3 currentMoveDirection
    {
        get => _currentMoveDirection;
        set
        {
            _currentMoveDirection = value;
            _character?.SetRootRotationByDirection(value);
        }
    }

    /// <summary>Template set-up.</summary>
    internal void Configure(Character character, float regardAttackingMoveSpeedThreshold = 1f)
    {
        _character = character;
        _regardAttackingMoveSpeedThreshold = regardAttackingMoveSpeedThreshold;
    }

    /// <summary>Debug set-up: drive the arms from the three axes every step, or from the swing rate.</summary>
    internal void Configure(bool isDebugInput, bool enabledSwing, Vector3 axis)
    {
        _isDebugInput = isDebugInput;
        _enabledSwing = enabledSwing;
        _debugInputAxisX = axis.X;
        _debugInputAxisY = axis.Y;
        _debugInputAxisZ = axis.Z;
    }

    /// <summary>Scale from a pointer direction to a push force; no class of the fight sets it, the arena's driver does.</summary>
    internal void SetCurrentMovePower(float power) => _currentMovePower = power;

    public override void Initialize(DestructibleVoxelProxyBlock? headVoxelProxyBlockPrefab, Material? skinMaterial,
        DestructibleVoxelParticle? particlePrefab, float reinforceRate)
    {
        if (_character is null)
        {
            Log.Error($"[ParticipantController.Initialize] {Name} has no character");
            return;
        }
        _character.Initialize(isPlayer, this, reinforceRate, 1f, headVoxelProxyBlockPrefab, skinMaterial, particlePrefab);
        _character.OnAttacked += OnAttackedHandler;
        _character.OnDamaged += OnDamagedHandler;
    }

    public virtual void ManualUpdate()
    {
    }

    public virtual void ManualFixedUpdate()
    {
        if (_character is null) return;
        _character.ManualFixedUpdate();
        _character.SetRootRotationByDirection(_currentMoveDirection);
        if (_isDebugInput)
            _character.MoveIKTargets(new Vector3(_enabledSwing ? _currentSwingRate : _debugInputAxisX, _debugInputAxisY, _debugInputAxisZ));
    }

    public virtual void OnAttackedHandler(DestructibleVoxelParts parts)
    {
    }

    public virtual void OnDamagedHandler(DestructibleVoxelParts parts, bool isMovingOtherCharacter)
    {
    }

    public void PointerDown(Vector3 inputDir)
    {
        _moveForce = new Vector3(inputDir.X * _currentMovePower, 0f, inputDir.Z * _currentMovePower);
        _isPointerDown = true;
        _isStopped = true;
    }

    public void PointerUp() => _isPointerDown = false;

    /// <summary>The rule between pushing, sliding and attacking; the owner calls it once per step while the controller is active.</summary>
    public void DeterminantMovingAndAttacking()
    {
        if (_character is null) return;
        if (_isPointerDown)
        {
            _currentMoveDirection = MathEx.Normalized(_moveForce);
            _character.Move(_moveForce);
            _character.SetIsAttacking(true);
            _isStopped = false;
            return;
        }
        if (_isStopped)
        {
            _character.SetIsAttacking(false);
            return;
        }
        var spine = _character.SpineRigidbody;
        if (spine is not null && spine.Velocity.Length() > _regardAttackingMoveSpeedThreshold)
        {
            _character.SetIsAttacking(true);
            return;
        }
        _isStopped = true;
        _character.SetIsAttacking(false);
    }

    /// <summary>Faces the controller's own forward axis from the next fixed step on.</summary>
    public void LookForward() => _currentMoveDirection = Transform.Forward;

    public void SetOtherParticipantControllers(List<ParticipantController> list) => _otherParticipantControllers = list;

    public void SetOtherParticipantController(ParticipantController participantController) =>
        _otherParticipantControllers = new List<ParticipantController> { participantController };
}
