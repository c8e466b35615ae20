using Engine;

namespace Utilities;

/// <summary>
/// Applies a list of limb goals and elbow or knee hints to the humanoid animator beside it, in the
/// animator's IK pass. An entry without a goal target leaves its limb to the animation.
/// </summary>
public sealed class HumanoidIKController : Behaviour
{
    /// <summary>One entry per limb.</summary>
    public const int IK_CONTROL_INFOS_SIZE = 4;

    /// <summary>One limb's goal and hint.</summary>
    public sealed class IKControlInfo
    {
        public AvatarIKGoal AvatorIKGoal;
        public Transform? IKGoalTarget;
        public float PositionWeight;
        public float RotationWeight;
        public AvatarIKHint AvatorIKHint;
        public Transform? IKHintTarget;
        public float HintPositionWeight;
    }

    private List<IKControlInfo> _ikControlInfos = new();
    private Animator? _animator;

    public IReadOnlyList<IKControlInfo> IKControlInfos => _ikControlInfos;

    /// <summary>Template set-up.</summary>
    internal void Configure(List<IKControlInfo> ikControlInfos) => _ikControlInfos = ikControlInfos;

    protected override void Awake() => _animator = GetComponent<Animator>();

    /// <summary>The first entry for <paramref name="goal"/> takes the target; nothing when no entry has that goal.</summary>
    public void SetIKTarget(AvatarIKGoal goal, Transform? goalTarget)
    {
        var info = ListUtilities.Find(_ikControlInfos, i => i.AvatorIKGoal == goal);
        if (info is not null) info.IKGoalTarget = goalTarget;
    }

    /// <summary>The first entry for <paramref name="hint"/> takes the target; nothing when no entry has that hint.</summary>
    public void SetIKHintTarget(AvatarIKHint hint, Transform? hintTarget)
    {
        var info = ListUtilities.Find(_ikControlInfos, i => i.AvatorIKHint == hint);
        if (info is not null) info.IKHintTarget = hintTarget;
    }

    protected override void OnAnimatorIK(int layerIndex) => UpdateIK();

    public void UpdateIK()
    {
        if (_animator is null) return;
        for (int i = 0; i < _ikControlInfos.Count; i++)
        {
            var info = _ikControlInfos[i];
            if (info.IKGoalTarget is null) continue;
            _animator.SetIKPositionWeight(info.AvatorIKGoal, info.PositionWeight);
            _animator.SetIKRotationWeight(info.AvatorIKGoal, info.RotationWeight);
            _animator.SetIKPosition(info.AvatorIKGoal, info.IKGoalTarget.Position);
            _animator.SetIKRotation(info.AvatorIKGoal, info.IKGoalTarget.Rotation);
            if (info.IKHintTarget is null) continue;
            _animator.SetIKHintPositionWeight(info.AvatorIKHint, info.HintPositionWeight);
            _animator.SetIKHintPosition(info.AvatorIKHint, info.IKHintTarget.Position);
        }
    }
}
