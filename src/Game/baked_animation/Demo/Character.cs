/*
 * Runs a two-state figure on top of a GPUAnimationController. Initialize, called from Awake when
 * _initializeOnAwake is set or by other code, picks a starting state and random colours; until
 * then Update does nothing. Afterwards Update flips the state whenever the drawn interval has
 * passed, then applies the movement for the current state. Whether _rigidbody is null decides
 * which way it moves.
 */
using System.Numerics;
using Engine;
using GPUAnimationBaker;

namespace Demo;

/// <summary>
/// A wandering figure of the demo: it switches between walking ("Run") in a random direction and standing
/// ("Idle") every 1.2 to 1.8 seconds, moving its rigid body when it has one and its transform, held inside
/// the movable box, when it has none.
/// </summary>
public sealed class Character : Behaviour
{
    internal bool _initializeOnAwake;
    internal GPUAnimationController? _gpuAnimationController;
    internal Rigidbody? _rigidbody;
    internal Collider? _collider;
    internal float _moveMinSpeed = 0.05f;
    internal float _moveMaxSpeed = 0.1f;
    internal float _toggleStateMinInterval = 1.2f;
    internal float _toggleStateMaxInterval = 1.8f;
    // case: moving by transform
    internal Vector3 _movableMinArea;
    /// <summary>
    /// Each component must be at least that of _movableMinArea for the clamp in Update to describe
    /// a box.
    /// </summary>
    internal Vector3 _movableMaxArea;
    private float _currentToggleStateInterval;
    private bool _isMoving;
    private float _currentMoveSpeed;
    /// <summary>
    /// Negative infinity makes the first Update after Initialize exceed the interval, so the
    /// starting state is toggled at once and the first interval drawn.
    /// </summary>
    private float _lastToggleStateTime = float.NegativeInfinity;
    private Vector3 _forward;
    private bool _isInitialized;

    public bool IsMoving => _isMoving;
    public bool IsInitialized => _isInitialized;
    public Vector3 MoveDirection => _forward;
    public float CurrentMoveSpeed => _currentMoveSpeed;
    public Rigidbody? Rigidbody => _rigidbody;
    public GPUAnimationController? GPUAnimationController => _gpuAnimationController;

    protected override void Awake()
    {
        if (_initializeOnAwake) Initialize(false);
    }

    /// <summary>
    /// The animation controller must be assigned, and so must the collider when physics is off.
    /// </summary>
    public void Initialize(bool enabledPhysics)
    {
        _gpuAnimationController!.Initialize();
        if (!enabledPhysics)
        {
            Destroy(_rigidbody);
            // Clearing the field is what sends Update down the transform path.
            _rigidbody = null;
            _collider!.IsTrigger = true;
        }
        if (GameRandom.Range(0f, 1f) > 0.5f) Idle();
        else Run();
        _gpuAnimationController.UpdateMaterialVector(ColorPalette.PropertyName, ColorPalette.Random());
        _isInitialized = true;
    }

    private void Run()
    {
        _isMoving = true;
        _gpuAnimationController!.PlayAnimation("Run");
        // Y stays 0, so the heading is level, and normalising leaves the pace to _currentMoveSpeed
        // alone.
        _forward = MathEx.Normalized(new Vector3(GameRandom.Range(-1f, 1f), 0f, GameRandom.Range(-1f, 1f)));
        _currentMoveSpeed = GameRandom.Range(_moveMinSpeed, _moveMaxSpeed);
    }

    /// <summary>
    /// The last direction and speed are kept while standing, so IsMoving is what tells whether they
    /// apply.
    /// </summary>
    private void Idle()
    {
        _isMoving = false;
        _gpuAnimationController!.PlayAnimation("Idle");
    }

    private void ToggleState()
    {
        if (_isMoving) Idle();
        else Run();
    }

    private void UpdateInterval()
    {
        _lastToggleStateTime = Time.GameTime;
        _currentToggleStateInterval = GameRandom.Range(_toggleStateMinInterval, _toggleStateMaxInterval);
    }

    protected override void Update()
    {
        if (!_isInitialized) return;
        if (Time.GameTime - _lastToggleStateTime > _currentToggleStateInterval)
        {
            UpdateInterval();
            ToggleState();
        }
        if (_rigidbody != null)
        {
            if (_isMoving)
            {
                _rigidbody.Velocity = _forward * _currentMoveSpeed;
                // A zero direction gives no heading to face, so the rotation is left alone.
                if (_forward != Vector3.Zero) _rigidbody.MoveRotation(MathEx.LookRotation(_forward, MathEx.Up));
            }
            else
            {
                _rigidbody.Velocity = Vector3.Zero;
                _rigidbody.AngularVelocity = Vector3.Zero;
            }
        }
        else if (_isMoving)
        {
            // At speed 0.1, a frame of 0.02 seconds moves the figure 0.002 units.
            var p = Transform.Position + _forward * _currentMoveSpeed * Time.DeltaTime;
            // Clamping works per axis, so a figure at one side can still slide along it.
            Transform.Position = Vector3.Clamp(p, _movableMinArea, _movableMaxArea);
            if (_forward != Vector3.Zero) Transform.Rotation = MathEx.LookRotation(_forward, MathEx.Up);
        }
    }
}
