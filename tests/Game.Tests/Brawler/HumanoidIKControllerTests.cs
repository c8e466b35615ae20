/*
 * Checks how HumanoidIKController pulls a limb toward target transforms during the animator's IK
 * pass. Rig builds a right arm of two bones, each 1 long, together with three control entries. The
 * tests assign targets through SetIKTarget and SetIKHintTarget, then either run frames and read
 * the bones or look at the entries, which the controller writes to directly.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Brawler;

public class HumanoidIKControllerTests
{
    // A straight right arm along +x from a shoulder at the origin, driven by an idle clip.
    private static (HumanoidIKController Controller, Transform Hand, Transform Elbow, List<HumanoidIKController.IKControlInfo> Infos) Rig()
    {
        var root = new GameObject("Brawler");
        // Kept inactive until the animator and the controller are fully set up, so that neither
        // wakes without its settings.
        root.SetActive(false);
        var upper = BrawlerWorld.Child("RightUpperArm", BrawlerWorld.Child("Hips", root));
        var lower = BrawlerWorld.Child("RightLowerArm", upper, new Vector3(1f, 0f, 0f));
        var hand = BrawlerWorld.Child("RightHand", lower, new Vector3(1f, 0f, 0f));
        var idle = new AnimationClip("Idle", 1f);
        // Holds both arm bones at identity, so without IK the arm stays straight and the hand
        // rests at (2, 0, 0).
        var still = new QuaternionCurve();
        still.AddKey(0f, Quaternion.Identity);
        idle.AddCurve(new BoneCurve("Hips/RightUpperArm") { Rotation = still });
        idle.AddCurve(new BoneCurve("Hips/RightUpperArm/RightLowerArm") { Rotation = still });
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController("c", idle);
        animator.IKPass = true;
        // The order matters to the tests: entry 0 is for another hand, entry 1 is the first match
        // for the right hand with full weights, and entry 2 is a second match that must stay
        // unused.
        var infos = new List<HumanoidIKController.IKControlInfo>
        {
            new() { AvatorIKGoal = AvatarIKGoal.LeftHand, AvatorIKHint = AvatarIKHint.LeftElbow, PositionWeight = 1f },
            new() { AvatorIKGoal = AvatarIKGoal.RightHand, AvatorIKHint = AvatarIKHint.RightElbow, PositionWeight = 1f, RotationWeight = 1f,
                HintPositionWeight = 1f },
            new() { AvatorIKGoal = AvatarIKGoal.RightHand, AvatorIKHint = AvatarIKHint.RightElbow, PositionWeight = 0.2f },
        };
        var controller = root.AddComponent<HumanoidIKController>();
        controller.Configure(infos);
        root.SetActive(true);
        animator.Play("Idle");
        return (controller, hand.Transform, lower.Transform, infos);
    }

    [Fact]
    public void The_hand_follows_its_goal_targets_position_and_rotation_in_the_IK_pass()
    {
        using var w = new BrawlerWorld();
        var (controller, hand, elbow, _) = Rig();
        var goal = new GameObject("goal").Transform;
        // This lies sqrt(0.25 + 1.44) = 1.3 from the shoulder, within the arm's reach of 2, so the
        // elbow has to bend and the hint can decide to which side.
        goal.Position = new Vector3(0.5f, 1.2f, 0f);
        goal.Rotation = MathEx.AngleAxis(40f, MathEx.Forward);
        var hint = new GameObject("hint").Transform;
        // Far out along -z, while shoulder and goal both have z 0, so a clearly negative elbow z
        // can only come from the hint.
        hint.Position = new Vector3(0.5f, 0f, -3f);

        controller.SetIKTarget(AvatarIKGoal.RightHand, goal);
        controller.SetIKHintTarget(AvatarIKHint.RightElbow, hint);
        w.Frames(2);

        Near.Equal(goal.Position, hand.Position);
        Near.Equal(goal.Rotation, hand.Rotation);
        Assert.True(elbow.Position.Z < -0.3f, $"elbow toward the hint: {elbow.Position}");
    }

    [Fact]
    public void Set_IK_target_fills_the_first_matching_entry_and_ignores_goals_without_one()
    {
        using var w = new BrawlerWorld();
        var (controller, _, _, infos) = Rig();
        var goal = new GameObject("goal").Transform;

        controller.SetIKTarget(AvatarIKGoal.RightHand, goal);
        // No entry has this goal, so the call must pass without an exception and without touching
        // the others.
        controller.SetIKTarget(AvatarIKGoal.LeftFoot, goal);

        Assert.Null(infos[0].IKGoalTarget);
        Assert.Same(goal, infos[1].IKGoalTarget);
        Assert.Null(infos[2].IKGoalTarget);
    }

    [Fact]
    public void An_entry_without_a_goal_target_leaves_its_limb_to_the_animation_even_with_a_hint()
    {
        using var w = new BrawlerWorld();
        var (controller, hand, _, _) = Rig();
        var hint = new GameObject("hint").Transform;
        hint.Position = new Vector3(1f, 5f, 0f);

        controller.SetIKHintTarget(AvatarIKHint.RightElbow, hint);
        w.Frames(2);

        // The pose of the clip, unchanged: a hint only steers the elbow of a limb that has a goal,
        // and here none was set.
        Near.Equal(new Vector3(2f, 0f, 0f), hand.Position);
    }
}
