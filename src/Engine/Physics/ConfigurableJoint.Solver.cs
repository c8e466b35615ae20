using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JLinearLimit = Jitter2.Dynamics.Constraints.LinearLimit;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The joint built from Jitter2 constraints (body 1 = the connected body or the world, body 2 = this
/// body): a ball socket, point-on-line or point-on-plane (with a distance limit) for the linear axes;
/// a fixed angle, hinge angle, twist angle and cone limit for the angular ones; an angular servo for the
/// drives. Springs and dampers become the constraints' softness and bias the usual implicit way:
/// softness = 1 / (h·k + c), bias = h·k / (h·k + c) for a substep h.
/// </summary>
public sealed partial class ConfigurableJoint
{
    [CloneIgnore] internal bool Dirty = true;
    [CloneIgnore] internal bool Torn;
    [CloneIgnore] private Constraint? _linear;
    [CloneIgnore] private DistanceLimit? _distance;
    [CloneIgnore] private Constraint? _angularLock;
    [CloneIgnore] private ConeLimit? _cone;
    [CloneIgnore] private AngularServo? _servo;
    // Shares of the servo's stiffness that the twist about the joint's x axis and the swing about y and z
    // get when the x and yz drives differ; 1 and 1 when they are one drive.
    [CloneIgnore] private float _twistShare = 1f, _swingShare = 1f;
    [CloneIgnore] private Quaternion _startRelative;
    [CloneIgnore] private bool _hasStart;
    [CloneIgnore] private bool _warnedNoBody;
    [CloneIgnore] private (JBody, JBody)? _joined;
    [CloneIgnore] private JVector _linearImpulse, _angularImpulse;
    [CloneIgnore] private float _linearExtra, _angularExtra;

    /// <summary>The force or torque that exceeded its threshold in the last measured step, or 0.</summary>
    [CloneIgnore] internal float ExceededBy;

    private void MarkDirty() => Dirty = true;

    internal bool Uses(JBody body) => _joined is (JBody b1, JBody b2) && (ReferenceEquals(b1, body) || ReferenceEquals(b2, body));

    internal void Build(PhysicsWorld physics, float substep)
    {
        Release(physics);
        Dirty = false;
        var world = physics.Jitter;
        var own = GameObject.GetComponent<Rigidbody>();
        if (own is not { Registered: true })
        {
            if (own is null && !_warnedNoBody)
            {
                Log.Warning($"[ConfigurableJoint] \"{Name}\" has no rigid body on its object; the joint does nothing");
                _warnedNoBody = true;
            }
            return;
        }
        JBody b1;
        if (_connectedBody is null) b1 = world.NullBody;
        else if (_connectedBody is { Registered: true } connected && _connectedBody) b1 = connected.Body!;
        else return; // the connected body is gone: the limb moves freely
        var b2 = own.Body!;
        if (ReferenceEquals(b1, b2)) return;

        var q1 = b1.Orientation.ToNumerics();
        var q2 = b2.Orientation.ToNumerics();
        if (!_hasStart)
        {
            _startRelative = Quaternion.Normalize(Quaternion.Inverse(q1) * q2);
            _hasStart = true;
        }

        var anchor2 = Transform.TransformPoint(_anchor).ToJ();
        var connectedAnchor = ConnectedAnchor;
        var anchor1 = (_connectedBody is not null ? _connectedBody.Transform.TransformPoint(connectedAnchor) : connectedAnchor).ToJ();
        var frame = (_configuredInWorldSpace ? Quaternion.Identity : Transform.Rotation) * JointFrame();
        Span<JVector> axes = [Vector3.Transform(Vector3.UnitX, frame).ToJ(), Vector3.Transform(Vector3.UnitY, frame).ToJ(), Vector3.Transform(Vector3.UnitZ, frame).ToJ()];

        _joined = (b1, b2);
        physics.SetJoined(b1, b2, true);
        BuildLinear(world, b1, b2, anchor1, anchor2, axes, substep);
        BuildAngular(world, b1, b2, axes);
        BuildServo(world, b1, b2, substep);
    }

    private void BuildLinear(JWorld world, JBody b1, JBody b2, JVector anchor1, JVector anchor2, Span<JVector> axes, float substep)
    {
        Span<ConfigurableJointMotion> motions = [_xMotion, _yMotion, _zMotion];
        int locked = 0, limited = 0, open = -1, lockedAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            if (motions[i] == ConfigurableJointMotion.Locked) { locked++; lockedAxis = i; }
            else
            {
                open = i;
                if (motions[i] == ConfigurableJointMotion.Limited) limited++;
            }
        }
        float limit = MathF.Max(0f, _linearLimit.Limit);
        bool soft = _linearLimitSpring.Spring > 0f;
        SoftParameters(world, _linearLimitSpring.Spring, _linearLimitSpring.Damper, substep, out float softness, out float bias);

        switch (locked)
        {
            case 3:
                var socket = world.CreateConstraint<BallSocket>(b1, b2);
                socket.Initialize(anchor2);
                socket.Anchor1 = anchor1;
                _linear = socket;
                return;
            case 2:
                var line = world.CreateConstraint<PointOnLine>(b1, b2);
                var range = motions[open] == ConfigurableJointMotion.Limited ? new JLinearLimit(-limit, limit) : JLinearLimit.Full;
                line.Initialize(axes[open], anchor1, anchor2, range);
                if (soft)
                {
                    line.LimitSoftness = softness;
                    line.LimitBias = bias;
                }
                _linear = line;
                return;
            case 1:
                var plane = world.CreateConstraint<PointOnPlane>(b1, b2);
                plane.Initialize(axes[lockedAxis], anchor1, anchor2, JLinearLimit.Fixed);
                _linear = plane;
                break;
        }
        if (limited == 0) return;
        _distance = world.CreateConstraint<DistanceLimit>(b1, b2);
        _distance.Initialize(anchor1, anchor2, new JLinearLimit(-limit, limit));
        if (soft)
        {
            _distance.Softness = softness;
            _distance.Bias = bias;
        }
    }

    private void BuildAngular(JWorld world, JBody b1, JBody b2, Span<JVector> axes)
    {
        Span<ConfigurableJointMotion> motions = [_angularXMotion, _angularYMotion, _angularZMotion];
        int locked = 0, open = -1;
        for (int i = 0; i < 3; i++)
        {
            if (motions[i] == ConfigurableJointMotion.Locked) locked++;
            else open = i;
        }
        if (locked == 3)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(b1, b2);
            fixedAngle.Initialize();
            _angularLock = fixedAngle;
            return;
        }
        if (locked == 2)
        {
            var hinge = world.CreateConstraint<HingeAngle>(b1, b2);
            hinge.Initialize(axes[open], motions[open] == ConfigurableJointMotion.Limited ? AngleRange(open) : AngularLimit.Full);
            _angularLock = hinge;
            return;
        }
        if (_angularXMotion != ConfigurableJointMotion.Free)
        {
            var twist = world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(axes[0], axes[0], _angularXMotion == ConfigurableJointMotion.Locked ? AngularLimit.Fixed : AngleRange(0));
            _angularLock = twist;
        }
        // The swing about y and z is bounded by one cone around x, as wide as the wider of the two limits.
        if (_angularYMotion == ConfigurableJointMotion.Limited || _angularZMotion == ConfigurableJointMotion.Limited)
        {
            float y = _angularYMotion == ConfigurableJointMotion.Limited ? MathF.Abs(_angularYLimit.Limit) : 0f;
            float z = _angularZMotion == ConfigurableJointMotion.Limited ? MathF.Abs(_angularZLimit.Limit) : 0f;
            float swing = Math.Clamp(MathF.Max(y, z), 0.1f, 179f) * MathEx.Deg2Rad;
            _cone = world.CreateConstraint<ConeLimit>(b1, b2);
            _cone.Initialize(axes[0], new AngularLimit(JAngle.FromRadian(0f), JAngle.FromRadian(swing)));
        }
    }

    private AngularLimit AngleRange(int axis) => axis switch
    {
        0 => AngularLimit.FromDegree(MathF.Min(_lowAngularXLimit.Limit, _highAngularXLimit.Limit), MathF.Max(_lowAngularXLimit.Limit, _highAngularXLimit.Limit)),
        1 => AngularLimit.FromDegree(-MathF.Abs(_angularYLimit.Limit), MathF.Abs(_angularYLimit.Limit)),
        _ => AngularLimit.FromDegree(-MathF.Abs(_angularZLimit.Limit), MathF.Abs(_angularZLimit.Limit)),
    };

    private void BuildServo(JWorld world, JBody b1, JBody b2, float substep)
    {
        float spring, damper, maximum;
        _twistShare = _swingShare = 1f;
        if (_rotationDriveMode == RotationDriveMode.Slerp)
        {
            spring = _slerpDrive.PositionSpring;
            damper = _slerpDrive.PositionDamper;
            maximum = _slerpDrive.MaximumForce;
        }
        else
        {
            var x = _angularXDrive;
            var yz = _angularYZDrive;
            maximum = MathF.Max(x.MaximumForce, yz.MaximumForce);
            if (x.PositionSpring == yz.PositionSpring)
            {
                spring = x.PositionSpring;
                damper = (x.PositionDamper + 2f * yz.PositionDamper) / 3f;
            }
            else
            {
                // One servo as stiff as the stiffer drive; each step its target is set only that share of the
                // way along each axis (SplitServoTarget), so the softer axis pulls with its own spring.
                var stiffer = x.PositionSpring > yz.PositionSpring ? x : yz;
                spring = stiffer.PositionSpring;
                damper = stiffer.PositionDamper;
                _twistShare = MathEx.Clamp01(x.PositionSpring / spring);
                _swingShare = MathEx.Clamp01(yz.PositionSpring / spring);
            }
        }
        if (spring <= 0f && damper <= 0f || !(maximum > 0f)) return;
        SoftParameters(world, spring, damper, substep, out float softness, out float bias);
        _servo = world.CreateConstraint<AngularServo>(b1, b2);
        _servo.Initialize(ServoTarget().ToJ());
        _servo.MaximumTorque = maximum;
        _servo.Softness = softness;
        _servo.Bias = bias;
        PrepareStep();
    }

    private bool SplitDrive => _twistShare < 1f || _swingShare < 1f;

    /// <summary>Before each step: a joint whose x and yz drives differ aims its servo from where the body is now.</summary>
    internal void PrepareStep()
    {
        if (!SplitDrive || _servo is not { IsValid: true } servo) return;
        var q1 = servo.Body1.Orientation.ToNumerics();
        var q2 = servo.Body2.Orientation.ToNumerics();
        servo.TargetRelativeOrientation = SplitServoTarget(Quaternion.Normalize(Quaternion.Inverse(q1) * q2)).ToJ();
    }

    /// <summary>
    /// The target a servo of the stiffer spring needs so that, from <paramref name="relative"/>, it pulls
    /// about x with the x spring and about y and z with the yz spring: the rest of the turn to the real
    /// target, in the joint frame, split into a twist about x and a swing, each cut to its share.
    /// </summary>
    private Quaternion SplitServoTarget(Quaternion relative)
    {
        var j = JointFrame();
        var rest = Quaternion.Inverse(j) * Quaternion.Inverse(relative) * ServoTarget() * j;
        if (rest.W < 0f) rest = -rest;
        var twist = new Quaternion(rest.X, 0f, 0f, rest.W);
        float length = twist.Length();
        twist = length > 1e-6f ? Quaternion.Normalize(twist) : Quaternion.Identity;
        var swing = rest * Quaternion.Inverse(twist);
        var share = Quaternion.Slerp(Quaternion.Identity, swing, _swingShare) * Quaternion.Slerp(Quaternion.Identity, twist, _twistShare);
        return Quaternion.Normalize(relative * j * share * Quaternion.Inverse(j));
    }

    private static void SoftParameters(JWorld world, float spring, float damper, float substep, out float softness, out float bias)
    {
        float stiffness = MathF.Max(0f, spring) * substep;
        float denominator = stiffness + MathF.Max(0f, damper);
        softness = denominator > 0f ? 1f / denominator : 0f;
        bias = denominator > 0f ? stiffness / denominator * (2f * world.SubstepCount) : 0f;
    }

    /// <summary>Body 2's orientation relative to body 1 that the drives aim at.</summary>
    private Quaternion ServoTarget()
    {
        var j = JointFrame();
        var delta = j * _targetRotation * Quaternion.Inverse(j);
        return Quaternion.Normalize(_startRelative * Quaternion.Inverse(delta));
    }

    private void UpdateServoTarget()
    {
        if (SplitDrive) PrepareStep();
        else if (_servo is { IsValid: true }) _servo.TargetRelativeOrientation = ServoTarget().ToJ();
    }

    internal void Release(PhysicsWorld physics)
    {
        var world = physics.Jitter;
        if (_joined is (JBody b1, JBody b2))
        {
            physics.SetJoined(b1, b2, false);
            _joined = null;
        }
        Remove(world, _linear);
        Remove(world, _distance);
        Remove(world, _angularLock);
        Remove(world, _cone);
        Remove(world, _servo);
        _linear = _angularLock = null;
        _distance = null;
        _cone = null;
        _servo = null;
        CurrentForce = CurrentTorque = Vector3.Zero;
        _linearImpulse = _angularImpulse = JVector.Zero;
        _linearExtra = _angularExtra = 0f;
    }

    private static void Remove(JWorld world, Constraint? c)
    {
        if (c is { IsValid: true }) world.Remove(c);
    }

    /// <summary>Adds the solver's impulses of the substep just solved (each constraint reports only its last substep).</summary>
    internal void AccumulateImpulses()
    {
        switch (_linear)
        {
            case BallSocket s: _linearImpulse += s.Impulse; break;
            case PointOnLine l: _linearImpulse += l.Impulse; break;
            case PointOnPlane p: _linearExtra += MathF.Abs(p.Impulse); break;
        }
        if (_distance is not null) _linearExtra += MathF.Abs(_distance.Impulse);
        if (_servo is not null) _angularImpulse += _servo.Impulse;
        if (_cone is not null) _angularExtra += MathF.Abs(_cone.Impulse);
        switch (_angularLock)
        {
            case FixedAngle f: _angularImpulse += f.Impulse; break;
            case HingeAngle h: _angularImpulse += h.Impulse; break;
            case TwistAngle t: _angularExtra += MathF.Abs(t.Impulse); break;
        }
    }

    /// <summary>Turns the step's impulses into mean force and torque; true when a threshold is exceeded.</summary>
    internal bool Measure(float dt)
    {
        float inv = 1f / dt;
        CurrentForce = _linearImpulse.ToNumerics() * inv;
        CurrentTorque = _angularImpulse.ToNumerics() * inv;
        float force = CurrentForce.Length() + _linearExtra * inv;
        float torque = CurrentTorque.Length() + _angularExtra * inv;
        _linearImpulse = _angularImpulse = JVector.Zero;
        _linearExtra = _angularExtra = 0f;
        ExceededBy = force > _breakForce ? force : torque > _breakTorque ? torque : 0f;
        return ExceededBy > 0f;
    }
}
