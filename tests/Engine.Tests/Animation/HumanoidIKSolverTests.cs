/*
 * Calls the two-bone solver directly on bare transforms, without an Animator or a clip.
 * StraightArm supplies the pose that an animation would have left, Solve turns the joints in
 * place, and the tests read world positions and rotations back from the same transforms. Position,
 * rotation and hint each come with their own weight, so a test switches off what it does not
 * examine by passing 0. Length checks make sure that goals are met by rotating bones, not by
 * moving joints.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Animation;

public class HumanoidIKSolverTests
{
    private sealed record Limb(Transform Upper, Transform Lower, Transform End);

    // A straight arm along +x: shoulder at the origin, elbow at 1, hand at 2.
    private static Limb StraightArm()
    {
        var upper = new GameObject("LeftUpperArm").Transform;
        var lower = new GameObject("LeftLowerArm").Transform;
        lower.SetParent(upper, false);
        lower.LocalPosition = new Vector3(1f, 0f, 0f);
        var end = new GameObject("LeftHand").Transform;
        end.SetParent(lower, false);
        end.LocalPosition = new Vector3(1f, 0f, 0f);
        return new Limb(upper, lower, end);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Both bones are one unit long in StraightArm, so a distance other than 1 means a joint was
    /// shifted.
    /// </summary>
    private static void AssertBonesKeepTheirLengths(Limb limb)
    {
        Assert.Equal(1f, Vector3.Distance(limb.Upper.Position, limb.Lower.Position), 3);
        Assert.Equal(1f, Vector3.Distance(limb.Lower.Position, limb.End.Position), 3);
    }

    /// <summary>
    /// All goals are less than 2 from the shoulder, the sum of the bone lengths. A straight arm
    /// defines no bend plane and the hint weight is 0, so the solver must find a bend axis by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(-1f, -1f, 0.3f)]
    [InlineData(0f, 1.9f, 0f)]
    public void A_reachable_goal_is_reached_with_the_bones_keeping_their_lengths(float x, float y, float z)
    {
        using var w = new TestWorld();
        var limb = StraightArm();
        var goal = new Vector3(x, y, z);

        HumanoidIKSolver.Solve(limb.Upper, limb.Lower, limb.End, goal, 1f, Quaternion.Identity, 0f, Vector3.Zero, 0f);

        AssertNear(goal, limb.End.Position);
        AssertBonesKeepTheirLengths(limb);
    }

    /// <summary>
    /// For the goal (1, 1, 0) the squared distance is 2, so the elbow must close from 180 to 90
    /// degrees. The hint may choose the plane of that bend but must not change its size.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 1f, 0f, 2f)]
    [InlineData(0.5f, -1f, 0.5f, 0f, 3f, 1f)]
    public void A_straight_limb_bends_by_the_full_angle_whatever_side_the_hint_is_on(float x, float y, float z, float hx, float hy, float hz)
    {
        using var w = new TestWorld();
        var limb = StraightArm();
        var goal = new Vector3(x, y, z);

        HumanoidIKSolver.Solve(limb.Upper, limb.Lower, limb.End, goal, 1f, Quaternion.Identity, 0f, new Vector3(hx, hy, hz), 1f);

        AssertNear(goal, limb.End.Position);
        AssertBonesKeepTheirLengths(limb);
    }

    [Fact]
    public void A_goal_beyond_reach_stretches_the_limb_straight_toward_it()
    {
        using var w = new TestWorld();
        var limb = StraightArm();

        HumanoidIKSolver.Solve(limb.Upper, limb.Lower, limb.End, new Vector3(0f, 6f, 0f), 1f, Quaternion.Identity, 0f, Vector3.Zero, 0f);

        // The tolerance is wider because the elbow is sensitive near full stretch: a hand only
        // 0.0001 short of 2 already moves the elbow about 0.01 sideways.
        AssertNear(new Vector3(0f, 2f, 0f), limb.End.Position, 1e-2f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), limb.Lower.Position) < 1e-2f, $"elbow at {limb.Lower.Position}");
    }

    /// <summary>
    /// The hand starts at x = 2 and the goal is the shoulder itself, so weight 0.5 aims at x = 1.
    /// The weight blends the target position, not the joint angles.
    /// </summary>
    [Fact]
    public void A_partial_position_weight_reaches_that_share_of_the_way_from_the_animated_pose()
    {
        using var w = new TestWorld();
        var limb = StraightArm();

        HumanoidIKSolver.Solve(limb.Upper, limb.Lower, limb.End, new Vector3(0f, 0f, 0f), 0.5f, Quaternion.Identity, 0f, Vector3.Zero, 0f);

        AssertNear(new Vector3(1f, 0f, 0f), limb.End.Position);
        AssertBonesKeepTheirLengths(limb);
    }

    /// <summary>
    /// Half the distance is 0.6, so the elbow sits sqrt(1 - 0.36) = 0.8 off the line, beyond the
    /// 0.7 limit. The hint lies straight out from the middle, which keeps y at 0; multiplying by
    /// side lets one check serve both directions.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_hint_chooses_the_side_the_middle_joint_bends_to(float side)
    {
        using var w = new TestWorld();
        var limb = StraightArm();
        var goal = new Vector3(1.2f, 0f, 0f);

        HumanoidIKSolver.Solve(limb.Upper, limb.Lower, limb.End, goal, 1f, Quaternion.Identity, 0f, new Vector3(0.6f, 0f, side), 1f);

        AssertNear(goal, limb.End.Position);
        Assert.True(limb.Lower.Position.Z * side > 0.7f, $"elbow at {limb.Lower.Position}");
        Assert.Equal(0f, limb.Lower.Position.Y, 3);
    }

    [Fact]
    public void Rotation_weight_blends_the_end_toward_the_goal_rotation()
    {
        using var w = new TestWorld();
        var limb = StraightArm();
        var goalRotation = MathEx.AngleAxis(90f, MathEx.Up);

        HumanoidIKSolver.Solve(limb.Upper, limb.Lower, limb.End, Vector3.Zero, 0f, goalRotation, 1f, Vector3.Zero, 0f);
        Assert.True(MathEx.Angle(goalRotation, limb.End.Rotation) < 0.01f);
        // With position weight 0 the hand must stay put, although the goal passed is the origin.
        AssertNear(new Vector3(2f, 0f, 0f), limb.End.Position);

        // A new limb is needed, as the first one's hand is already turned by the full 90 degrees.
        var half = StraightArm();
        HumanoidIKSolver.Solve(half.Upper, half.Lower, half.End, Vector3.Zero, 0f, goalRotation, 0.5f, Vector3.Zero, 0f);
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, half.End.Rotation), 2);
    }

    [Fact]
    public void Zero_weights_leave_the_animated_pose_alone()
    {
        using var w = new TestWorld();
        var limb = StraightArm();
        // A bent elbow makes an unwanted straightening visible.
        limb.Lower.LocalRotation = MathEx.AngleAxis(30f, MathEx.Up);
        var before = (limb.Upper.Rotation, limb.Lower.Rotation, limb.End.Position);

        HumanoidIKSolver.Solve(limb.Upper, limb.Lower, limb.End, new Vector3(0f, 1f, 0f), 0f, MathEx.AngleAxis(90f, MathEx.Right), 0f,
            new Vector3(0f, 0f, 1f), 1f);

        // The tuples are compared exactly, without tolerance. The hint weight is 1, so a hint
        // alone must not move the limb either.
        Assert.Equal(before, (limb.Upper.Rotation, limb.Lower.Rotation, limb.End.Position));
    }
}
