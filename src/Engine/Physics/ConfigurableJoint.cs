using System.Numerics;

namespace Engine;

/// <summary>
/// A six-axis joint linking this object's rigid body to <see cref="ConnectedBody"/> (or to the world when
/// none). The joint frame sits at <see cref="Anchor"/> with its x axis along <see cref="Axis"/> and its y
/// axis along <see cref="SecondaryAxis"/>; each linear and angular axis of that frame is locked, limited
/// or free. Angular drives pull the body toward <see cref="TargetRotation"/>, given in the joint frame
/// relative to the pose the joint started in (identity holds the starting pose). When the solver's force
/// exceeds <see cref="BreakForce"/> or its torque <see cref="BreakTorque"/>, the joint is torn: the
/// behaviours on its object hear OnJointBreak(force) and the joint is destroyed.
/// </summary>
public sealed partial class ConfigurableJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private Vector3 _axis = Vector3.UnitX;
    private Vector3 _secondaryAxis = Vector3.UnitY;
    private bool _configuredInWorldSpace;
    private ConfigurableJointMotion _xMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _yMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _zMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularXMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularYMotion = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion _angularZMotion = ConfigurableJointMotion.Free;
    private SoftJointLimit _linearLimit;
    private SoftJointLimitSpring _linearLimitSpring;
    private SoftJointLimit _lowAngularXLimit;
    private SoftJointLimit _highAngularXLimit;
    private SoftJointLimit _angularYLimit;
    private SoftJointLimit _angularZLimit;
    private JointDrive _angularXDrive = new();
    private JointDrive _angularYZDrive = new();
    private JointDrive _slerpDrive = new();
    private RotationDriveMode _rotationDriveMode;
    private Quaternion _targetRotation = Quaternion.Identity;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;
    private bool _suspended;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; MarkDirty(); }
    }

    /// <summary>Where the joint sits, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set { if (_anchor != value) { _anchor = value; MarkDirty(); } }
    }

    /// <summary>
    /// Where the joint sits on the connected body, in its local space (in world space without one). While
    /// <see cref="AutoConfigureConnectedAnchor"/> is on it is the point that matches <see cref="Anchor"/> now.
    /// </summary>
    public Vector3 ConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor ? AutoConnectedAnchor() : _connectedAnchor;
        set { if (_connectedAnchor != value) { _connectedAnchor = value; MarkDirty(); } }
    }

    /// <summary>Switching it off keeps the connected anchor where it is now.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            if (_autoConfigureConnectedAnchor == value) return;
            if (!value) _connectedAnchor = AutoConnectedAnchor();
            _autoConfigureConnectedAnchor = value;
            MarkDirty();
        }
    }

    public Vector3 Axis
    {
        get => _axis;
        set { if (_axis != value) { _axis = value; MarkDirty(); } }
    }

    public Vector3 SecondaryAxis
    {
        get => _secondaryAxis;
        set { if (_secondaryAxis != value) { _secondaryAxis = value; MarkDirty(); } }
    }

    /// <summary>Whether <see cref="Axis"/> and <see cref="SecondaryAxis"/> are world directions instead of local ones.</summary>
    public bool ConfiguredInWorldSpace
    {
        get => _configuredInWorldSpace;
        set { if (_configuredInWorldSpace != value) { _configuredInWorldSpace = value; MarkDirty(); } }
    }

    public ConfigurableJointMotion XMotion { get => _xMotion; set => Set(ref _xMotion, value); }
    public ConfigurableJointMotion YMotion { get => _yMotion; set => Set(ref _yMotion, value); }
    public ConfigurableJointMotion ZMotion { get => _zMotion; set => Set(ref _zMotion, value); }
    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set => Set(ref _angularXMotion, value); }
    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set => Set(ref _angularYMotion, value); }
    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set => Set(ref _angularZMotion, value); }

    /// <summary>How far (metres) the limited linear axes may move from the anchor, together.</summary>
    public SoftJointLimit LinearLimit
    {
        get => _linearLimit;
        set { if (_linearLimit != value) { _linearLimit = value; MarkDirty(); } }
    }

    public SoftJointLimitSpring LinearLimitSpring
    {
        get => _linearLimitSpring;
        set { if (_linearLimitSpring != value) { _linearLimitSpring = value; MarkDirty(); } }
    }

    /// <summary>Lower bound (degrees, at most 0) of the turn about the x axis.</summary>
    public SoftJointLimit LowAngularXLimit
    {
        get => _lowAngularXLimit;
        set { if (_lowAngularXLimit != value) { _lowAngularXLimit = value; MarkDirty(); } }
    }

    public SoftJointLimit HighAngularXLimit
    {
        get => _highAngularXLimit;
        set { if (_highAngularXLimit != value) { _highAngularXLimit = value; MarkDirty(); } }
    }

    /// <summary>Turn allowed either way about the y axis, in degrees.</summary>
    public SoftJointLimit AngularYLimit
    {
        get => _angularYLimit;
        set { if (_angularYLimit != value) { _angularYLimit = value; MarkDirty(); } }
    }

    public SoftJointLimit AngularZLimit
    {
        get => _angularZLimit;
        set { if (_angularZLimit != value) { _angularZLimit = value; MarkDirty(); } }
    }

    public JointDrive AngularXDrive
    {
        get => _angularXDrive;
        set { if (_angularXDrive != value) { _angularXDrive = value; MarkDirty(); } }
    }

    public JointDrive AngularYZDrive
    {
        get => _angularYZDrive;
        set { if (_angularYZDrive != value) { _angularYZDrive = value; MarkDirty(); } }
    }

    public JointDrive SlerpDrive
    {
        get => _slerpDrive;
        set { if (_slerpDrive != value) { _slerpDrive = value; MarkDirty(); } }
    }

    public RotationDriveMode RotationDriveMode
    {
        get => _rotationDriveMode;
        set { if (_rotationDriveMode != value) { _rotationDriveMode = value; MarkDirty(); } }
    }

    /// <summary>The rotation the drives pull toward, in the joint frame, relative to the starting pose.</summary>
    public Quaternion TargetRotation
    {
        get => _targetRotation;
        set
        {
            _targetRotation = Quaternion.Normalize(value);
            UpdateServoTarget();
        }
    }

    /// <summary>Force (N) above which the joint tears; infinite by default.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = value;
    }

    /// <summary>Torque (N·m) above which the joint tears; infinite by default.</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = value;
    }

    /// <summary>
    /// A suspended joint holds nothing (its bodies move as if unjoined) and keeps every setting; resumed,
    /// it is built again from where its bodies are then.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value) return;
            _suspended = value;
            if (value && GameObject.World is { } world) Release(world.Physics);
            MarkDirty();
        }
    }

    /// <summary>The force the joint exerted in the last step, in world space.</summary>
    public Vector3 CurrentForce { get; private set; }

    public Vector3 CurrentTorque { get; private set; }

    protected internal override void OnEnable() => GameObject.World?.Physics.AddJoint(this);

    protected internal override void OnDisable() => GameObject.World?.Physics.RemoveJoint(this);

    private void Set(ref ConfigurableJointMotion field, ConfigurableJointMotion value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }

    private Vector3 AutoConnectedAnchor()
    {
        var world = Transform.TransformPoint(_anchor);
        return _connectedBody is not null && _connectedBody ? _connectedBody.Transform.InverseTransformPoint(world) : world;
    }

    /// <summary>The joint frame in the body's local space: x along the axis, y along the secondary axis.</summary>
    private Quaternion JointFrame()
    {
        var right = MathEx.Normalized(_axis);
        var forward = MathEx.Normalized(Vector3.Cross(_axis, _secondaryAxis));
        var up = MathEx.Normalized(Vector3.Cross(forward, right));
        return MathEx.LookRotation(forward, up);
    }
}
