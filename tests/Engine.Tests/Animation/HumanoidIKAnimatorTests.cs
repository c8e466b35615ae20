/*
 * Runs the Animator's IK pass, bone lookup, state behaviours and speed parameters on a small rig.
 * Humanoid builds the right arm and its Animator, and HandReacher, added to the same object, sets
 * goals when the Animator calls OnAnimatorIK. A frame first poses the arm from the Still clip and
 * then applies those goals, so the tests can read the hand's world position afterwards. State
 * changes made by Play are reported at once and need no frame.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Animation;

public class HumanoidIKAnimatorTests
{
    /// <summary>Sets one hand goal in every IK pass while <see cref="Active"/>.</summary>
    private sealed class HandReacher : Behaviour
    {
        /// <summary>
        /// Goal and Hint are world positions; the tests compare Goal directly with the hand's world
        /// position.
        /// </summary>
        public Vector3 Goal;
        public Vector3 Hint;
        public float HintWeight;
        public bool Active = true;
        public int Calls;

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            // Counted before the Active check, so Calls tells whether the pass ran even when no
            // goal is set.
            Calls++;
            if (!Active) return;
            var animator = GetComponent<Animator>()!;
            // Weight and position are set again on each call because the Animator drops them after
            // a pass.
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, Goal);
            animator.SetIKHintPositionWeight(AvatarIKHint.RightElbow, HintWeight);
            animator.SetIKHintPosition(AvatarIKHint.RightElbow, Hint);
        }
    }

    private sealed class ExitCounter : StateMachineBehaviour
    {
        /// <summary>
        /// Filled in order of leaving, with repeats kept. A copied behaviour needs its own list, or
        /// the exits of one instance would appear in another.
        /// </summary>
        public readonly List<string> Exits = new();

        public override void OnStateExit(Animator animator, string stateName, int layerIndex) => Exits.Add(stateName);
    }

    // Hips at the origin with a right arm held straight out along +x: shoulder 0, elbow 1, hand 2.
    private static (Animator Animator, Transform Hand, Transform Elbow) Humanoid(params AnimationClip[] clips)
    {
        var root = new GameObject("Brawler");
        var hips = GameObject.CreateChild("Hips", root.Transform).Transform;
        // Spine has no offset, so the shoulder stays at the origin, but it is part of the curve
        // paths in Still and cannot be dropped here alone.
        var upper = GameObject.CreateChild("RightUpperArm", GameObject.CreateChild("Spine", hips).Transform).Transform;
        var lower = GameObject.CreateChild("RightLowerArm", upper).Transform;
        lower.LocalPosition = new Vector3(1f, 0f, 0f);
        var hand = GameObject.CreateChild("RightHand", lower).Transform;
        hand.LocalPosition = new Vector3(1f, 0f, 0f);
        var animator = root.AddComponent<Animator>();
        // Called without clips, the rig still gets one state, "Idle", which the IK tests play.
        animator.RuntimeAnimatorController = new AnimatorController("c", clips.Length > 0 ? clips : new[] { Still("Idle") });
        return (animator, hand, lower);
    }

    // Keys the arm straight every frame, so each pass starts from the animated pose.
    private static AnimationClip Still(string name)
    {
        var clip = new AnimationClip(name, 1f);
        var rotation = new QuaternionCurve();
        // One key is enough: a curve holds its end value, so the rotation is identity at any time.
        // Both bones share the curve.
        rotation.AddKey(0f, Quaternion.Identity);
        clip.AddCurve(new BoneCurve("Hips/Spine/RightUpperArm") { Rotation = rotation });
        clip.AddCurve(new BoneCurve("Hips/Spine/RightUpperArm/RightLowerArm") { Rotation = rotation });
        return clip;
    }

    /// <summary>
    /// Compares by distance with an inclusive tolerance, since the solved rotations carry float
    /// error.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rig has no left foot, and asking for it must give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(HumanBodyBones.Hips, "Hips")]
    [InlineData(HumanBodyBones.RightLowerArm, "RightLowerArm")]
    [InlineData(HumanBodyBones.RightHand, "RightHand")]
    [InlineData(HumanBodyBones.LeftFoot, null)]
    public void The_bone_map_finds_bones_named_after_them_below_the_animator(HumanBodyBones bone, string? expected)
    {
        using var w = new TestWorld();
        var (animator, _, _) = Humanoid();

        Assert.Equal(expected, animator.GetBoneTransform(bone)?.Name);
    }

    /// <summary>
    /// Shoulder to goal is 1.414, so the elbow lies 0.707 from the middle of that line. Turned
    /// toward the hint, its z is about 0.67, which clears the 0.5 limit.
    /// </summary>
    [Fact]
    public void The_IK_pass_pulls_the_hand_to_the_goal_set_by_a_listener_after_the_animation_posed_it()
    {
        using var w = new TestWorld();
        var (animator, hand, elbow) = Humanoid();
        var reacher = animator.GameObject.AddComponent<HandReacher>();
        reacher.Goal = new Vector3(1f, 1f, 0f);
        reacher.Hint = new Vector3(1f, 0f, 2f);
        reacher.HintWeight = 1f;
        animator.IKPass = true;
        animator.Play("Idle");

        w.Frames(2);

        // Two frames give two calls, so the pass runs once per frame, including the first one
        // after Play.
        Assert.Equal(2, reacher.Calls);
        AssertNear(reacher.Goal, hand.Position);
        Assert.True(elbow.Position.Z > 0.5f, $"the hint bends the elbow forward: {elbow.Position}");
    }

    [Fact]
    public void Goals_last_one_pass_so_the_animation_takes_the_limb_back_when_none_is_set()
    {
        using var w = new TestWorld();
        var (animator, hand, _) = Humanoid();
        var reacher = animator.GameObject.AddComponent<HandReacher>();
        reacher.Goal = new Vector3(0f, 1.5f, 0f);
        animator.IKPass = true;
        animator.Play("Idle");
        w.Frames(1);
        AssertNear(reacher.Goal, hand.Position);

        // The listener is still called but sets nothing. Had the goal outlived its pass, the hand
        // would stay at y = 1.5 instead of returning to x = 2.
        reacher.Active = false;
        w.Frames(1);

        AssertNear(new Vector3(2f, 0f, 0f), hand.Position);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
    }

    /// <summary>
    /// IKPass is left at its default, which must be off: a listener on the object is not enough to
    /// start the pass.
    /// </summary>
    [Fact]
    public void Without_the_IK_pass_no_listener_is_called_and_the_pose_is_the_animations()
    {
        using var w = new TestWorld();
        var (animator, hand, _) = Humanoid();
        var reacher = animator.GameObject.AddComponent<HandReacher>();
        reacher.Goal = new Vector3(0f, 1.5f, 0f);
        animator.Play("Idle");

        w.Frames(2);

        Assert.Equal(0, reacher.Calls);
        AssertNear(new Vector3(2f, 0f, 0f), hand.Position);
    }

    /// <summary>
    /// Replaying Damage while it plays does not leave it, and neither does replaying Idle. Only the
    /// two changes from Damage to Idle count, so six Play calls give two exits.
    /// </summary>
    [Fact]
    public void A_state_behaviour_hears_each_time_its_state_is_left_and_only_then()
    {
        using var w = new TestWorld();
        var (animator, _, _) = Humanoid(Still("Idle"), Still("Damage"));
        var counter = new ExitCounter();
        animator.AddStateBehaviour("Damage", counter);

        animator.Play("Damage");
        animator.Play("Damage");
        animator.Play("Idle");
        animator.Play("Idle");
        animator.Play("Damage");
        animator.Play("Idle");

        Assert.Equal(new[] { "Damage", "Damage" }, counter.Exits);
        Assert.Same(counter, animator.GetBehaviour<ExitCounter>());
    }

    /// <summary>
    /// Instantiating must copy the behaviour along with the Animator. With a shared counter, the
    /// exit caused by a would also show up in b.
    /// </summary>
    [Fact]
    public void Every_instance_of_a_template_owns_its_state_behaviours()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("Brawler");
        var animator = template.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController("c", Still("Idle"), Still("Damage"));
        animator.AddStateBehaviour("Damage", new ExitCounter());

        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        a.Play("Damage");
        a.Play("Idle");

        Assert.NotSame(a.GetBehaviour<ExitCounter>(), b.GetBehaviour<ExitCounter>());
        Assert.Single(a.GetBehaviour<ExitCounter>()!.Exits);
        Assert.Empty(b.GetBehaviour<ExitCounter>()!.Exits);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void A_state_with_a_speed_parameter_plays_at_its_speed_times_the_parameter(float multiplier, float expectedTime)
    {
        using var w = new TestWorld();
        var (animator, _, _) = Humanoid(Still("Walk"));
        // The parameter is bound by name and read as a factor on the state's speed, so a value of
        // 0 stops the state.
        animator.SetStateSpeedParameter("Walk", "LowerBodyAnimationSpeedMultiplier");
        animator.SetFloat("LowerBodyAnimationSpeedMultiplier", multiplier);
        animator.Play("Walk", 0, 0f);

        // This frame only shows time 0. The next five add 0.1 s each, so a multiplier of 0.5 ends
        // at 0.25 of the one-second clip.
        w.Frames(1, 0.1f);
        w.Frames(5, 0.1f);

        Assert.Equal(expectedTime, animator.NormalizedTime, 3);
    }
}
