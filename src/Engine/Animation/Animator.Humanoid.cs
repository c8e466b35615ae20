/*
 * Lets behaviours on the animator's object bend the limbs after the clip has posed them. Evaluate
 * samples the clip and then calls RunIKPass, which clears the goals and hints, lets the listeners
 * fill them through the SetIK methods, and solves the four limbs. Solve looks up three bones
 * through GetBoneTransform and hands them to HumanoidIKSolver. The goal and hint arrays are the
 * only link between listeners and solver, so values set outside OnAnimatorIK are wiped before the
 * next solve.
 */
using System.Numerics;

namespace Engine;

// The humanoid bone map and the IK pass.
public sealed partial class Animator
{
    /// <summary>
    /// The enum runs from 0 without gaps, so a bone's value indexes both the names and the map:
    /// LeftLowerArm is 13 in each.
    /// </summary>
    private static readonly int BoneCount = Enum.GetValues<HumanBodyBones>().Length;
    private static readonly string[] BoneNames = Enum.GetNames<HumanBodyBones>();

    /// <summary>
    /// Holds transforms of this animator's own hierarchy; a clone must search its own, or it would
    /// pose the source's bones.
    /// </summary>
    [CloneIgnore] private Transform?[]? _humanBones;
    [CloneIgnore] private HumanoidIKGoalState[]? _goals;
    [CloneIgnore] private HumanoidIKHintState[]? _hints;
    [CloneIgnore] private List<Behaviour>? _ikListeners;

    /// <summary>
    /// When set, every evaluation ends with the IK pass: the behaviours on this object hear
    /// <see cref="Behaviour.OnAnimatorIK"/> and set goals, which are then solved on the posed limbs.
    /// </summary>
    public bool IKPass { get; set; }

    /// <summary>
    /// The transform of a humanoid bone: the first object below the animator named after the bone
    /// ("LeftLowerArm"), or null when the skeleton has none.
    /// </summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        _humanBones ??= new Transform?[BoneCount];
        int i = (int)bone;
        var cached = _humanBones[i];
        // A bone that was not found is stored as null, so it is searched for again on every call
        // and is picked up if it is added later.
        if (cached is not null && cached) return cached;
        _humanBones[i] = FindBelow(Transform, BoneNames[i]);
        return _humanBones[i];
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => Goals[(int)goal].PositionWeight = MathEx.Clamp01(weight);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => Goals[(int)goal].RotationWeight = MathEx.Clamp01(weight);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => Goals[(int)goal].Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => Goals[(int)goal].Rotation = rotation;

    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => Hints[(int)hint].PositionWeight = MathEx.Clamp01(weight);

    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => Hints[(int)hint].Position = position;

    public float GetIKPositionWeight(AvatarIKGoal goal) => Goals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => Goals[(int)goal].RotationWeight;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => Goals[(int)goal].Position;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => Goals[(int)goal].Rotation;

    public float GetIKHintPositionWeight(AvatarIKHint hint) => Hints[(int)hint].PositionWeight;

    public Vector3 GetIKHintPosition(AvatarIKHint hint) => Hints[(int)hint].Position;

    /// <summary>
    /// Four slots, matching goal values 0 to 3. The setters write into the array element itself,
    /// since the state is a struct.
    /// </summary>
    private HumanoidIKGoalState[] Goals => _goals ??= new HumanoidIKGoalState[4];

    private HumanoidIKHintState[] Hints => _hints ??= new HumanoidIKHintState[4];

    // Goals hold for one pass only: listeners set them anew each time, as the animation moves on.
    private void RunIKPass()
    {
        if (!IKPass) return;
        var goals = Goals;
        var hints = Hints;
        // Zeroed weights make Solve skip each limb that no listener claims in this pass, leaving
        // it as animated.
        Array.Clear(goals);
        Array.Clear(hints);
        _ikListeners ??= new List<Behaviour>();
        _ikListeners.Clear();
        GameObject.GetComponents(_ikListeners);
        for (int i = 0; i < _ikListeners.Count; i++)
        {
            var listener = _ikListeners[i];
            // Tested just before each call, so a listener disabled by an earlier one is already
            // skipped in this pass.
            if (!listener.Enabled || listener.IsDestroyed || listener.HasFailed(CallbackMask.OnAnimatorIK)) continue;
            try { listener.OnAnimatorIK(0); }
            catch (Exception e) { listener.Fail(CallbackMask.OnAnimatorIK, e); }
        }
        Solve(AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot);
        Solve(AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot);
        Solve(AvatarIKGoal.LeftHand, AvatarIKHint.LeftElbow, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand);
        Solve(AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand);
    }

    private void Solve(AvatarIKGoal goal, AvatarIKHint hint, HumanBodyBones upperBone, HumanBodyBones lowerBone, HumanBodyBones endBone)
    {
        var g = Goals[(int)goal];
        // Either weight alone is enough to go on, but a hint without a goal weight moves nothing.
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f) return;
        var upper = GetBoneTransform(upperBone);
        var lower = GetBoneTransform(lowerBone);
        var end = GetBoneTransform(endBone);
        if (upper is null || lower is null || end is null) return;
        var h = Hints[(int)hint];
        HumanoidIKSolver.Solve(upper, lower, end, g.Position, g.PositionWeight, g.Rotation, g.RotationWeight, h.Position, h.PositionWeight);
    }

    /// <summary>
    /// Depth first: a child's whole subtree is searched before its next sibling, so a match deep
    /// under the first child wins over a second child of that name. The root itself is not tested.
    /// </summary>
    private static Transform? FindBelow(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Name == name) return child;
            var found = FindBelow(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}
