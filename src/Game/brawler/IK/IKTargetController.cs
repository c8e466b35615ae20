using System.Numerics;
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// Swings one limb: places the chase source on a sphere of arm length around this object by a spread
/// and a raise angle, and lets the limb's IK target follow it smoothly every fixed step. Inert until it
/// has a move behaviour.
/// </summary>
public sealed class IKTargetController : Behaviour
{
    private AvatarIKGoal _avatarIKGoal;
    private Transform? _originAnchor;
    private Transform? _chaseSource;
    private Transform? _chaseTarget;
    private float _armRange = 5f;
    private IKTargetControllerMoveBehaviourScriptableObject? _ikTargetControllerMoveBehaviourScriptableObject;
    [CloneIgnore] private TargetValueChaserV3? _positionChaser;

    public Transform? ChaseTarget => _chaseTarget;
    public AvatarIKGoal AvatarIKGoal => _avatarIKGoal;
    public IKTargetControllerMoveBehaviourScriptableObject? MoveBehaviour => _ikTargetControllerMoveBehaviourScriptableObject;

    /// <summary>Template set-up of the rig.</summary>
    internal void Configure(in IKTargetControllerSettings settings)
    {
        _avatarIKGoal = settings.Goal;
        _originAnchor = settings.OriginAnchor;
        _chaseSource = settings.ChaseSource;
        _chaseTarget = settings.ChaseTarget;
        _armRange = settings.ArmRange;
        _ikTargetControllerMoveBehaviourScriptableObject = settings.MoveBehaviour;
    }

    protected override void Awake()
    {
        _positionChaser = new TargetValueChaserV3(Vector3.Zero, 0.005f, Vector3.Zero);
        if (_chaseSource is not null) _positionChaser.Sync(_chaseSource.LocalPosition);
    }

    public void Initialize(IKTargetControllerMoveBehaviourScriptableObject ikTargetControllerMoveBehaviourScriptableObject) =>
        _ikTargetControllerMoveBehaviourScriptableObject = ikTargetControllerMoveBehaviourScriptableObject;

    /// <summary>The automatic swing: both angles follow sine waves of the fixed-step clock.</summary>
    public void Move()
    {
        var behaviour = _ikTargetControllerMoveBehaviourScriptableObject;
        if (behaviour is null) return;
        float t = Time.FixedTime;
        Move(new Vector3(MathF.Sin(t * behaviour.PitchRotationSpeed), MathF.Sin(t * behaviour.YawRotationSpeed), 0f));
    }

    /// <summary>Places the chase source: axis.x picks the spread, axis.y the raise, each from -1 to 1; axis.z is unused.</summary>
    public void Move(Vector3 axis)
    {
        var behaviour = _ikTargetControllerMoveBehaviourScriptableObject;
        if (behaviour is null || _chaseSource is null) return;
        var spread = Quaternion.Identity;
        if (behaviour.UsePitchRotation)
        {
            float t = (MathEx.Clamp(axis.X, -1f, 1f) + 1f) / 2f;
            spread = MathEx.AngleAxis(behaviour.FromPitchAngle + t * (behaviour.ToPitchAngle - behaviour.FromPitchAngle), MathEx.Up);
        }
        var raise = Quaternion.Identity;
        if (behaviour.UseYawRotation)
        {
            float t = (MathEx.Clamp(axis.Y, -1f, 1f) + 1f) / 2f;
            raise = MathEx.AngleAxis(behaviour.FromYawAngle + t * (behaviour.ToYawAngle - behaviour.FromYawAngle), MathEx.Right);
        }
        // The raise applies first, then the spread.
        _chaseSource.LocalPosition = MathEx.Rotate(spread * raise, new Vector3(0f, 0f, _armRange));
    }

    protected override void FixedUpdate()
    {
        var behaviour = _ikTargetControllerMoveBehaviourScriptableObject;
        if (behaviour is null || _positionChaser is null || _chaseSource is null) return;
        if (_originAnchor is not null) Transform.Position = _originAnchor.Position;
        _positionChaser.SetTargetValue(_chaseSource.LocalPosition);
        _positionChaser.SetDeltaMultiplier(behaviour.ChaseMultiplier);
        _positionChaser.Update();
        if (_chaseTarget is not null) _chaseTarget.LocalPosition = _positionChaser.GetCurrentValue();
    }
}
