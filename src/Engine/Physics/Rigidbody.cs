using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Puts an object under physics. Its colliders, and those of descendants without a body of their own,
/// form its shape; the body's centre of mass is the volume-weighted centre of its solid colliders.
/// The body exists while the component is enabled in a live scene; each fixed step its pose is written
/// back to the transform, and a transform moved by code in between teleports the body.
/// Forces, torques and moves are applied at the next fixed step, as one change of velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _sleepDelay = 1f;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _simulated = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [CloneIgnore] internal JBody? Body;
    [CloneIgnore] internal List<Collider>? Attached;
    [CloneIgnore] internal PhysicsWorld? Owner;
    [CloneIgnore] internal bool MassDirty;
    [CloneIgnore] internal int Depth;

    /// <summary>Centre of mass relative to the transform origin, in the body's axes (world units).</summary>
    [CloneIgnore] internal Vector3 Com;

    /// <summary>The transform pose written by the last sync; any other pose means code moved it.</summary>
    [CloneIgnore] internal Vector3 SyncedPosition;
    [CloneIgnore] internal Quaternion SyncedRotation;

    [CloneIgnore] internal Vector3 VelocityBeforeStep;
    [CloneIgnore] internal JVector PositionBeforeStep;
    [CloneIgnore] internal JQuaternion OrientationBeforeStep;

    // Pending changes, applied at the next step (see ApplyPending).
    [CloneIgnore] private Vector3 _force, _impulse, _velocityChange;
    [CloneIgnore] private Vector3 _torque, _angularImpulse, _angularVelocityChange;
    [CloneIgnore] private bool _hasPending;
    [CloneIgnore] private bool _hasMovePosition, _hasMoveRotation;
    [CloneIgnore] private Vector3 _movePosition;
    [CloneIgnore] private Quaternion _moveRotation;
    [CloneIgnore] internal bool KinematicMoved;

    internal bool Registered => Body is not null;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"[Rigidbody] mass {value} of \"{Name}\" is not a positive number; kept {_mass}");
                return;
            }
            if (_mass == value) return;
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag: each fixed step the velocity loses the fraction drag × step (at most all of it).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Seconds the body must move slowly (and everything touching it too) before it may sleep; 1 by default.</summary>
    public float SleepDelay
    {
        get => _sleepDelay;
        set
        {
            _sleepDelay = MathF.Max(0f, value);
            if (Body is not null) Body.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Whether the body takes part in the simulation (true by default). Taken out, it keeps its settings and
    /// velocity but has no physics body, and the colliders that move with it take no part either, until it is
    /// put back; cheaper than removing the component and adding a new one.
    /// </summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (!value) Owner?.RemoveBody(this);
            else if (Awoken && !IsDestroyed && GameObject.ActiveInHierarchy && !GameObject.IsTemplate) GameObject.World?.Physics.AddBody(this);
        }
    }

    /// <summary>A kinematic body is moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> or its transform; it pushes dynamic bodies and ignores forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            Owner!.SetMotionType(Body, value ? MotionType.Kinematic : MotionType.Dynamic);
            if (value)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            MassDirty = true;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToNumerics();
        set
        {
            if (!CheckFinite(value, nameof(Velocity))) return;
            _velocity = value;
            if (Body is not null && !_isKinematic) Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToNumerics();
        set
        {
            if (!CheckFinite(value, nameof(AngularVelocity))) return;
            _angularVelocity = value;
            if (Body is not null && !_isKinematic) Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's position (its transform origin). Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : Body.Position.ToNumerics() - Vector3.Transform(Com, Body.Orientation.ToNumerics());
        set
        {
            if (!CheckFinite(value, nameof(Position))) return;
            if (Body is null) { Transform.Position = value; return; }
            Body.Position = (value + Vector3.Transform(Com, Body.Orientation.ToNumerics())).ToJ();
            WriteTransform();
        }
    }

    /// <summary>The body's rotation. Setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Orientation.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Warning($"[Rigidbody] non-finite Rotation ignored on \"{Name}\"");
                return;
            }
            if (Body is null) { Transform.Rotation = value; return; }
            var origin = Position;
            var q = Quaternion.Normalize(value);
            Body.Orientation = q.ToJ();
            Body.Position = (origin + Vector3.Transform(Com, q)).ToJ();
            WriteTransform();
        }
    }

    /// <summary>Centre of mass in the transform's local space.</summary>
    public Vector3 CenterOfMass => Transform.InverseTransformPoint(WorldCenterOfMass);

    public Vector3 WorldCenterOfMass => Body is null ? Transform.Position : Body.Position.ToNumerics();

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, nameof(AddForce))) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            case ForceMode.Acceleration: _velocityChange += force * FixedDeltaTime; break;
            default: _velocityChange += force; break;
        }
        _hasPending = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, nameof(AddTorque))) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            case ForceMode.Acceleration: _angularVelocityChange += torque * FixedDeltaTime; break;
            default: _angularVelocityChange += torque; break;
        }
        _hasPending = true;
    }

    /// <summary>A force at a world point: the linear part as <see cref="AddForce"/>, plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, nameof(AddForceAtPosition)) || !CheckFinite(position, nameof(AddForceAtPosition))) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        // Mass-independent modes stay mass-independent for the turn as well: scale into a real torque.
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
            AddTorque(torque * _mass, mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
        else
            AddTorque(torque, mode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/>, applied at the centre of mass. The strength
    /// falls off linearly from <paramref name="explosionForce"/> at the centre to 0 at
    /// <paramref name="explosionRadius"/> (no falloff when the radius is 0 or less); bodies farther away get
    /// nothing. The direction is taken from a centre moved down by <paramref name="upwardsModifier"/>, which
    /// lifts what it throws.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        var dir = MathEx.Normalized(com - (explosionPosition - new Vector3(0f, upwardsModifier, 0f)));
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!CheckFinite(position, nameof(MovePosition))) return;
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; sets a dynamic one's rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterMath.IsFinite(rotation)) return;
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
    }

    protected internal override void OnEnable()
    {
        if (_simulated) GameObject.World?.Physics.AddBody(this);
    }

    protected internal override void OnDisable() => GameObject.World?.Physics.RemoveBody(this);

    // ---------------------------------------------------------------- used by the physics world

    /// <summary>Configures a freshly created body from the component's settings.</summary>
    internal void Configure(JBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints);
        body.Position = Transform.Position.ToJ();
        body.Orientation = Transform.Rotation.ToJ();
        body.SetMassInertia(_mass);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
        ApplyDamping();
        body.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
        Com = Vector3.Zero;
        MassDirty = true;
    }

    internal void ApplyDamping()
    {
        if (Body is null) return;
        float dt = FixedDeltaTime;
        Body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    /// <summary>Applies queued forces and moves as changes of velocity (or pose) for the step about to run.</summary>
    internal void ApplyPending(float dt)
    {
        var body = Body!;
        if (_hasMovePosition || _hasMoveRotation)
        {
            var q = body.Orientation.ToNumerics();
            var targetRotation = _hasMoveRotation ? _moveRotation : q;
            var targetOrigin = _hasMovePosition ? _movePosition : Position;
            var targetCom = targetOrigin + Vector3.Transform(Com, targetRotation);
            if (_isKinematic)
            {
                body.Velocity = ((targetCom - body.Position.ToNumerics()) / dt).ToJ();
                body.AngularVelocity = (AngularVelocityBetween(q, targetRotation) / dt).ToJ();
                KinematicMoved = true;
            }
            else
            {
                body.Orientation = targetRotation.ToJ();
                body.Position = targetCom.ToJ();
            }
            _hasMovePosition = _hasMoveRotation = false;
        }

        if (!_hasPending) return;
        if (!_isKinematic)
        {
            float invMass = 1f / body.Mass;
            var dv = _velocityChange + (_impulse + _force * dt) * invMass;
            var dw = _angularVelocityChange + ApplyInverseInertia(body, _angularImpulse + _torque * dt);
            if (dv != Vector3.Zero) body.Velocity = (body.Velocity.ToNumerics() + dv).ToJ();
            if (dw != Vector3.Zero) body.AngularVelocity = (body.AngularVelocity.ToNumerics() + dw).ToJ();
        }
        _force = _impulse = _velocityChange = Vector3.Zero;
        _torque = _angularImpulse = _angularVelocityChange = Vector3.Zero;
        _hasPending = false;
    }

    /// <summary>Writes the body pose to the transform and remembers it as synced.</summary>
    internal void WriteTransform()
    {
        var body = Body!;
        var q = body.Orientation.ToNumerics();
        Transform.SetWorldFromPhysics(body.Position.ToNumerics() - Vector3.Transform(Com, q), q);
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
    }

    internal void Unconfigure()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity.ToNumerics();
        }
        Body = null;
        Owner = null;
        Attached?.Clear();
        _hasPending = _hasMovePosition = _hasMoveRotation = KinematicMoved = false;
        _force = _impulse = _velocityChange = _torque = _angularImpulse = _angularVelocityChange = Vector3.Zero;
    }

    private static Vector3 ApplyInverseInertia(JBody body, Vector3 angularImpulse)
    {
        if (angularImpulse == Vector3.Zero) return Vector3.Zero;
        var q = body.Orientation;
        var local = JVector.ConjugatedTransform(angularImpulse.ToJ(), q);
        var scaled = JVector.Transform(local, body.InverseInertia);
        return JVector.Transform(scaled, q).ToNumerics();
    }

    /// <summary>The angular velocity × time that turns <paramref name="from"/> into <paramref name="to"/> the short way.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = -d;
        var v = new Vector3(d.X, d.Y, d.Z);
        float sin = v.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, d.W);
        return v / sin * angle;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private float FixedDeltaTime => GameObject.World?.TimeState.FixedDeltaTime ?? 0.02f;

    private bool CheckFinite(Vector3 v, string what)
    {
        if (JitterMath.IsFinite(v)) return true;
        Log.Warning($"[Rigidbody] non-finite {what} ignored on \"{Name}\"");
        return false;
    }
}
