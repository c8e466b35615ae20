/*
 * Checks keyframe curves, clip time wrapping and Animator playback. The playback tests create a
 * TestWorld, build a root/Body/Arm hierarchy with Rig, call Play and advance frames, then read the
 * arm's local x. Slide makes that number readable: its clip moves the arm linearly, so x is the
 * clip time's share of the distance. Play only records state and time; the pose changes when a
 * frame runs.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>
    /// Time 1.5 lies midway between the keys at 1 and 2, so x is halfway from 10 back to 0, which
    /// is 5. Times -1 and 3 fall outside the keys and take the nearest end key; extending the slope
    /// to -1 would give -10.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 0f)]
    public void A_vector_curve_interpolates_between_keys_and_holds_its_ends(float time, float expectedX)
    {
        var c = new Vector3Curve();
        c.AddKey(0f, Vector3.Zero);
        c.AddKey(1f, new Vector3(10, 0, 0));
        c.AddKey(2f, Vector3.Zero);
        Assert.Equal(expectedX, c.Evaluate(time).X, 4);
    }

    /// <summary>
    /// Halfway to a 90 degree turn is 45 degrees. Spherical and normalized linear blending agree at
    /// the midpoint, so this does not tell them apart.
    /// </summary>
    [Fact]
    public void A_rotation_curve_turns_halfway_at_the_midpoint()
    {
        var c = new QuaternionCurve();
        c.AddKey(0f, Quaternion.Identity);
        c.AddKey(1f, MathEx.Euler(0, 90, 0));
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, c.Evaluate(0.5f)), 2);
    }

    [Fact]
    public void Keys_out_of_time_order_are_refused()
    {
        var c = new Vector3Curve();
        c.AddKey(1f, Vector3.One);
        // The second key has the same time as the first, so times must strictly increase; an equal
        // time is refused too.
        Assert.Throws<ArgumentException>(() => c.AddKey(1f, Vector3.Zero));
    }

    /// <summary>
    /// With a length of 2, a looping 2.5 becomes 0.5 and -0.5 becomes 1.5, which the C# remainder
    /// alone would leave at -0.5. Without looping the time is clamped to 0..2.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, 0.5f)]
    [InlineData(true, -0.5f, 1.5f)]
    [InlineData(false, 2.5f, 2f)]
    [InlineData(false, -0.5f, 0f)]
    public void Looping_clips_wrap_their_time_and_others_hold_it(bool looping, float time, float expected)
    {
        var clip = new AnimationClip("c", 2f, 30f, looping);
        Assert.Equal(expected, clip.WrapTime(time), 4);
    }

    private static (GameObject root, Transform arm) Rig(params AnimationClip[] clips)
    {
        var root = new GameObject("Rig");
        // Body and Arm must keep these names, because the curve path "Body/Arm" is resolved from
        // the object that holds the Animator.
        var arm = GameObject.CreateChild("Arm", GameObject.CreateChild("Body", root.Transform).Transform).Transform;
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorController("controller", clips);
        return (root, arm);
    }

    private static AnimationClip Slide(string name, float length, float distance)
    {
        // The clip name is also the state name passed to Play. Looping is left at its default, and
        // the playback test relies on that default wrapping.
        var clip = new AnimationClip(name, length);
        var pos = new Vector3Curve();
        pos.AddKey(0f, Vector3.Zero);
        pos.AddKey(length, new Vector3(distance, 0, 0));
        clip.AddCurve(new BoneCurve("Body/Arm") { Position = pos });
        return clip;
    }

    /// <summary>
    /// Normalized time 0.25 of a one-second clip gives x = 2.5. Speed zero must still let the
    /// requested time be shown, and three frames must not move it.
    /// </summary>
    [Fact]
    public void A_played_state_shows_the_requested_time_in_the_next_frame_even_at_speed_zero()
    {
        using var tw = new TestWorld();
        var (root, arm) = Rig(Slide("Run", 1f, 10f));
        var animator = root.GetComponent<Animator>()!;
        animator.Speed = 0f;
        animator.Play("Run", 0, 0.25f);
        tw.Frames(3);
        Assert.Equal(2.5f, arm.LocalPosition.X, 4);
        Assert.Equal("Run", animator.CurrentStateName);
    }

    [Fact]
    public void Playback_advances_by_frame_time_times_speed_and_wraps()
    {
        using var tw = new TestWorld();
        var (root, arm) = Rig(Slide("Run", 1f, 10f));
        var animator = root.GetComponent<Animator>()!;
        animator.Speed = 2f;
        animator.Play("Run", 0, 0f);
        tw.Frames(1, 0.1f); // shows time 0
        tw.Frames(2, 0.1f); // two frames of 0.2 s
        Assert.Equal(4f, arm.LocalPosition.X, 3);
        // Four more frames of 0.2 s take the time from 0.4 to 1.2, which wraps to 0.2 and so x =
        // 2.
        tw.Frames(4, 0.1f);
        Assert.Equal(2f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void Playing_with_no_time_keeps_the_time_of_the_same_state_and_restarts_another()
    {
        using var tw = new TestWorld();
        var (root, arm) = Rig(Slide("Run", 1f, 10f), Slide("Idle", 1f, -10f));
        var animator = root.GetComponent<Animator>()!;
        animator.Play("Run", 0, 0.5f);
        animator.Play("Run");
        // Read before any frame runs, so Play itself must settle the time.
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        animator.Play("Idle");
        Assert.Equal(0f, animator.NormalizedTime, 4);
        // The first frame after Play shows the start time without advancing. A carried-over 0.5
        // would put the arm at -5.
        tw.Frames(1);
        Assert.Equal(0f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void An_unknown_state_is_a_warning_and_the_playing_state_stays()
    {
        using var tw = new TestWorld();
        var (root, _) = Rig(Slide("Run", 1f, 10f));
        var animator = root.GetComponent<Animator>()!;
        animator.Play("Run");
        animator.Play("Dance");
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Contains("[Animator.Play] Rig has no state named Dance", Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_pose_alone()
    {
        using var tw = new TestWorld();
        var (root, arm) = Rig(Slide("Run", 1f, 10f));
        var animator = root.GetComponent<Animator>()!;
        animator.Play("Run", 0, 0.5f);
        animator.Enabled = false;
        tw.Frames(2);
        Assert.Equal(0f, arm.LocalPosition.X);
        // The time requested before disabling is still waiting: the first enabled frame shows 0.5,
        // hence x = 5, with nothing added for the disabled frames.
        animator.Enabled = true;
        tw.Frames(1);
        Assert.Equal(5f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Float_parameters_read_back_and_default_to_zero()
    {
        using var tw = new TestWorld();
        // No clips are passed, so parameters have to work on a controller without states.
        var (root, _) = Rig();
        var animator = root.GetComponent<Animator>()!;
        animator.SetFloat("MovingCycleOffset", 0.3f);
        Assert.Equal(0.3f, animator.GetFloat("MovingCycleOffset"));
        Assert.Equal(0f, animator.GetFloat("Other"));
    }

    /// <summary>
    /// Each copy must bind the curve path to its own children. Different start times, 0.1 and 0.6,
    /// make a shared binding show up as equal or wrong positions.
    /// </summary>
    [Fact]
    public void Instances_of_a_template_animate_their_own_bones()
    {
        using var tw = new TestWorld();
        var template = GameObject.CreateTemplate("Rig");
        var body = GameObject.CreateChild("Body", template.Transform);
        GameObject.CreateChild("Arm", body.Transform);
        template.AddComponent<Animator>().RuntimeAnimatorController = new AnimatorController("c", Slide("Run", 1f, 10f));
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        a.GetComponent<Animator>()!.Play("Run", 0, 0.1f);
        b.GetComponent<Animator>()!.Play("Run", 0, 0.6f);
        tw.Frames(1);
        Assert.Equal(1f, a.Transform.Find("Body")!.Find("Arm")!.LocalPosition.X, 4);
        Assert.Equal(6f, b.Transform.Find("Body")!.Find("Arm")!.LocalPosition.X, 4);
    }
}
