/*
 * Checks IKTargetController, which moves a hand target in two stages. Move places the chase source
 * on a sphere of radius ArmRange around the controller, from two axes or, without arguments, from
 * an automatic swing. Each fixed step then pins the controller to its origin anchor, if it has
 * one, and brings the chase target closer to the source. MakeRig builds the whole set, and the
 * results are read as local positions, so they don't depend on where the controller stands.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Brawler;

public class IKTargetControllerTests
{
    private sealed record Rig(IKTargetController Controller, Transform Source, Transform Target, GameObject Root);

    /// <summary>
    /// The object stays inactive until Configure has run. A null behaviour is allowed and leaves
    /// the controller idle until Initialize supplies one; sourceStart also decides where the target
    /// begins its chase.
    /// </summary>
    private static Rig MakeRig(IKTargetControllerMoveBehaviourScriptableObject? behaviour, Transform? originAnchor = null,
        Vector3 sourceStart = default)
    {
        var root = new GameObject("arm");
        root.SetActive(false);
        var source = BrawlerWorld.Child("source", root, sourceStart).Transform;
        var target = BrawlerWorld.Child("target", root).Transform;
        var controller = root.AddComponent<IKTargetController>();
        controller.Configure(new IKTargetControllerSettings
        {
            Goal = AvatarIKGoal.RightHand,
            OriginAnchor = originAnchor,
            ChaseSource = source,
            ChaseTarget = target,
            ArmRange = 5f,
            MoveBehaviour = behaviour,
        });
        root.SetActive(true);
        return new Rig(controller, source, target, root);
    }

    /// <summary>
    /// The raise turns the arm from +z about x, then the spread turns it about y by 90 - 90x
    /// degrees. For x = -1, y = 0 the spread is 180 and the arm points to (0, 0, -5). With y at 1
    /// or -1 the arm already points straight up or down, so the spread no longer changes it, as in
    /// the (-1, -1) case.
    /// </summary>
    public static TheoryData<float, float, Vector3> AxisCases => new()
    {
        // Centre: 90 degrees of spread, no raise: the arm points along +x.
        { 0f, 0f, new Vector3(5f, 0f, 0f) },
        // Both ends at -1: 180 degrees of spread after 90 of raise.
        { -1f, -1f, new Vector3(0f, -5f, 0f) },
        { 1f, 0f, new Vector3(0f, 0f, 5f) },
        { -1f, 0f, new Vector3(0f, 0f, -5f) },
        // Out-of-range axes are limited to -1..1.
        { 5f, 0f, new Vector3(0f, 0f, 5f) },
        { -3f, 0f, new Vector3(0f, 0f, -5f) },
        { 0f, 1f, new Vector3(0f, 5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Move_places_the_chase_source_on_the_arm_sphere_by_the_two_angles(float x, float y, Vector3 expected)
    {
        using var w = new BrawlerWorld();
        var rig = MakeRig(new IKTargetControllerMoveBehaviourScriptableObject());

        // The z of 7 must leave no trace in the result, as only x and y are used.
        rig.Controller.Move(new Vector3(x, y, 7f));

        Near.Equal(expected, rig.Source.LocalPosition);
    }

    [Fact]
    public void Without_the_spread_the_arm_swings_only_in_the_controllers_YZ_plane()
    {
        using var w = new BrawlerWorld();
        // Despite its name, UsePitchRotation switches the spread, the turn about y. Without it
        // nothing moves the arm out of x = 0, whatever the x axis says, while its length stays 5.
        var rig = MakeRig(new IKTargetControllerMoveBehaviourScriptableObject { UsePitchRotation = false });

        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -0.3f), (0.5f, 0.5f), (-0.7f, 1f) })
        {
            rig.Controller.Move(new Vector3(x, y, 0f));
            Assert.Equal(0f, rig.Source.LocalPosition.X, 4);
            Assert.Equal(5f, rig.Source.LocalPosition.Length(), 3);
        }
    }

    [Fact]
    public void Without_a_move_behaviour_the_controller_stays_inert()
    {
        using var w = new BrawlerWorld();
        var anchor = new GameObject("shoulder").Transform;
        anchor.Position = new Vector3(3f, 2f, 1f);
        var rig = MakeRig(null, anchor, new Vector3(1f, 0f, 0f));

        // Both forms of Move and several fixed steps are tried, and neither source, target nor
        // root may change, even though an anchor is set.
        rig.Controller.Move(new Vector3(0.5f, 0.5f, 0f));
        rig.Controller.Move();
        w.Frames(5);

        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Source.LocalPosition);
        Assert.Equal(Vector3.Zero, rig.Target.LocalPosition);
        Assert.Equal(Vector3.Zero, rig.Root.Transform.Position);

        // Supplying a behaviour later brings the controller to life: one step pins it to the
        // anchor, and the target covers the whole way to the source.
        rig.Controller.Initialize(new IKTargetControllerMoveBehaviourScriptableObject());
        w.Frames(1);
        Assert.Equal(anchor.Position, rig.Root.Transform.Position);
        Near.Equal(new Vector3(1f, 0f, 0f), rig.Target.LocalPosition);
    }

    [Fact]
    public void The_target_closes_the_given_fraction_of_the_gap_each_fixed_step_from_where_the_source_started()
    {
        using var w = new BrawlerWorld();
        // The target is created at zero, but its chase starts where the source was, at (0, 0, 1).
        // With half the gap closed per step toward (5, 0, 0), it reaches (2.5, 0, 0.5) and then
        // (3.75, 0, 0.25).
        var rig = MakeRig(new IKTargetControllerMoveBehaviourScriptableObject { ChaseMultiplier = 0.5f }, sourceStart: new Vector3(0f, 0f, 1f));

        rig.Controller.Move(Vector3.Zero);  // source jumps to (5, 0, 0)
        w.Frames(1);
        Near.Equal(new Vector3(2.5f, 0f, 0.5f), rig.Target.LocalPosition);
        w.Frames(1);
        Near.Equal(new Vector3(3.75f, 0f, 0.25f), rig.Target.LocalPosition);
    }

    [Fact]
    public void With_full_chase_the_target_follows_the_source_exactly()
    {
        using var w = new BrawlerWorld();
        // The default behaviour closes the whole gap in one step, so a single frame is enough.
        var rig = MakeRig(new IKTargetControllerMoveBehaviourScriptableObject());

        rig.Controller.Move(new Vector3(0.3f, -0.6f, 0f));
        w.Frames(1);

        Near.Equal(rig.Source.LocalPosition, rig.Target.LocalPosition, 1e-5f);
    }

    [Fact]
    public void The_origin_anchor_pins_the_controller_every_step()
    {
        using var w = new BrawlerWorld();
        var anchor = new GameObject("shoulder").Transform;
        var rig = MakeRig(new IKTargetControllerMoveBehaviourScriptableObject(), anchor);

        // Two different places, so that following the anchor only once at the start would not
        // pass.
        foreach (var p in new[] { new Vector3(1f, 2f, 3f), new Vector3(-4f, 0.5f, 2f) })
        {
            anchor.Position = p;
            w.Frames(1);
            Assert.Equal(p, rig.Root.Transform.Position);
        }
    }

    [Fact]
    public void The_automatic_swing_sweeps_the_whole_range_back_and_forth_with_a_period_of_two_pi_over_ten()
    {
        using var w = new BrawlerWorld();
        // The raise alone off, so z shows the spread alone.
        var rig = MakeRig(new IKTargetControllerMoveBehaviourScriptableObject { UseYawRotation = false });
        float period = 2f * MathF.PI / 10f;
        float minZ = float.MaxValue, maxZ = float.MinValue;
        int signChanges = 0;
        float lastZ = 0f;

        // Ten periods of fixed steps.
        int steps = (int)(10f * period / Time.FixedDeltaTime);
        // Time must pass between the calls, since the argumentless Move takes its angle from the
        // running swing. With a step of 0.02 s, ten periods of about 0.628 s would make 314 steps.
        for (int i = 0; i < steps; i++)
        {
            w.Frames(1);
            rig.Controller.Move();
            float z = rig.Source.LocalPosition.Z;
            // The samples fall at fixed steps and can miss the exact peaks, which is why the check
            // below asks for 4.5 and not 5.
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
            // The first sample has no predecessor to compare with. Ten periods with two crossings
            // each give 20, and the accepted range leaves one either way for where the run starts
            // and stops.
            if (i > 0 && MathF.Sign(z) != MathF.Sign(lastZ)) signChanges++;
            lastZ = z;
        }

        // The spread reaches both of its ends (z = +5 and -5 at 0 and 180 degrees) ...
        Assert.True(maxZ > 4.5f && minZ < -4.5f, $"z swept only {minZ}..{maxZ}");
        // ... and crosses the middle twice per period.
        Assert.InRange(signChanges, 19, 21);
    }
}
