/*
 * Checks two movement components whose names differ by one letter. CharacterMovement walks a body
 * by setting its velocity along its facing, with separate freeze and fly modes. CharactorMovement
 * keeps a target position and heading and eases the body toward them, but only once
 * SetNeedsUpdate(true) has been called. Body creates an inactive cube, then Walker or Mover adds
 * and configures the component and activates the object. After that, w.Frames runs the steps that
 * move it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Brawler;

public class MovementTests
{
    /// <summary>
    /// Returns the body still inactive; nothing runs until Walker, Mover or the test itself
    /// activates it. Gravity is off unless asked for, so a body without it moves only as the
    /// component tells it to.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 position, Quaternion rotation, bool gravity = false)
    {
        var go = new GameObject(name);
        // Configured while inactive, so the components wake with their settings.
        go.SetActive(false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    private static CharacterMovement Walker(Rigidbody rb, float speedX, float speedZ)
    {
        var m = rb.GameObject.AddComponent<CharacterMovement>();
        m.Configure(new CharacterMovementSettings { Rigidbody = rb, Collider = rb.GetComponent<Collider>(), MovePositionSpeedX = speedX, MovePositionSpeedZ = speedZ });
        rb.GameObject.SetActive(true);
        return m;
    }

    /// <summary>
    /// Leaves the mover switched off, so a test that expects motion must call SetNeedsUpdate(true)
    /// itself. The default ease of 1 brings in the full chase rate at once.
    /// </summary>
    private static CharactorMovement Mover(Rigidbody rb, float speedX, float speedZ, float chase = 0.5f, float turn = 0.5f, float ease = 1f)
    {
        var m = rb.GameObject.AddComponent<CharactorMovement>();
        m.Configure(new CharactorMovementSettings
        {
            Rigidbody = rb,
            MovePositionSpeedX = speedX,
            MovePositionSpeedZ = speedZ,
            ChasePositionSpeed = chase,
            ChaseRotationSpeed = turn,
            PositionLerpRateDeltaMultiplier = ease,
        });
        rb.GameObject.SetActive(true);
        return m;
    }

    [Fact]
    public void A_walking_body_runs_along_its_facing_scaled_per_axis_and_keeps_its_vertical_speed()
    {
        using var w = new BrawlerWorld();
        // The facing has length 1, so the speeds follow directly: x is 0.6 * 2 = 1.2 and z is 0.8
        // * 3 = 2.4. No MoveTo is needed, as the walker starts out walking. There is no ground, so
        // the fall goes on through all ten frames.
        var rb = Body("walker", new Vector3(0f, 10f, 0f), MathEx.LookRotation(new Vector3(0.6f, 0f, 0.8f)), gravity: true);
        Walker(rb, 2f, 3f);

        w.Frames(10);

        Assert.Equal(1.2f, rb.Velocity.X, 3);
        Assert.Equal(2.4f, rb.Velocity.Z, 3);
        Assert.True(rb.Velocity.Y < -1f, "gravity keeps pulling while walking");
        // Tipping about x and z is locked while walking, and turning about y stays free.
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, rb.Constraints);
    }

    [Fact]
    public void A_walkers_chase_rates_are_kept_limited_to_zero_to_one_and_leave_its_walk_unchanged()
    {
        using var w = new BrawlerWorld();
        var rb = Body("walker", Vector3.Zero, Quaternion.Identity);
        var m = rb.GameObject.AddComponent<CharacterMovement>();
        // Each rate meets a different case: 0.3 is in range and kept, 1.5 is cut to 1 and -1 is
        // raised to 0.
        m.Configure(new CharacterMovementSettings
        {
            Rigidbody = rb,
            MovePositionSpeedX = 2f,
            MovePositionSpeedZ = 2f,
            ChasePositionSpeed = 0.3f,
            ChaseRotationSpeed = 1.5f,
            PositionLerpRateDeltaMultiplier = -1f,
        });
        rb.GameObject.SetActive(true);

        w.Frames(5);

        Assert.Equal((0.3f, 1f, 0f), (m.ChasePositionSpeed, m.ChaseRotationSpeed, m.PositionLerpRateDeltaMultiplier));
        // An identity rotation faces +z, so the whole speed of 2 shows in z, unaffected by the
        // rates.
        Assert.Equal(2f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Move_to_turns_the_walk_into_the_new_direction()
    {
        using var w = new BrawlerWorld();
        var rb = Body("walker", Vector3.Zero, Quaternion.Identity);
        var m = Walker(rb, 2f, 2f);

        // The body starts facing +z. Having no x speed left over from that and no z speed at all
        // after three frames shows that the turn is complete, not partial.
        m.MoveTo(new Vector3(1f, 0f, 0f));
        w.Frames(3);

        Near.Equal(new Vector3(2f, 0f, 0f), rb.Velocity);
        Assert.True(m.IsMove);
    }

    [Fact]
    public void Freezing_wins_over_flying_and_pins_the_body()
    {
        using var w = new BrawlerWorld();
        var rb = Body("walker", new Vector3(0f, 5f, 0f), Quaternion.Identity, gravity: true);
        var m = Walker(rb, 2f, 2f);

        // Fly comes second on purpose: the later call must not undo the freeze. The body would
        // otherwise fall, as its gravity was on at the start.
        m.Freeze();
        m.Fly();
        w.Frames(20);

        Assert.True(rb.IsKinematic);
        Assert.False(rb.UseGravity);
        Assert.Equal(RigidbodyConstraints.None, rb.Constraints);
        Assert.Equal(5f, rb.Position.Y, 3);
    }

    [Fact]
    public void A_flying_body_is_left_to_physics()
    {
        using var w = new BrawlerWorld();
        var rb = Body("walker", new Vector3(0f, 5f, 0f), Quaternion.Identity, gravity: true);
        var m = Walker(rb, 2f, 2f);
        // One step of walking first, so the walk's constraints and velocity are in place and Fly
        // has something to release.
        w.Frames(1);

        m.Fly();
        // Across the walking direction: a walk that was still active would set x back to 0 and z
        // to 2.
        rb.Velocity = new Vector3(-3f, 0f, 0f);
        w.Frames(5);

        Assert.Equal(RigidbodyConstraints.None, rb.Constraints);
        Assert.True(rb.Velocity.X < -2.9f, "the walk no longer overrides the velocity");
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    public void Move_sets_the_target_one_step_along_the_direction_and_the_heading_from_it(float x, float y, float z, float yaw)
    {
        using var w = new BrawlerWorld();
        var rb = Body("mover", new Vector3(1f, 0f, 1f), Quaternion.Identity);
        var m = Mover(rb, 3f, 2f);

        m.Move(new Vector3(x, y, z));

        // The target is the start plus the direction scaled per axis. From (1, 0, 1), direction
        // (0, 0, -1) with a z speed of 2 gives (1, 0, -1) and a heading of 180. No frame is run,
        // so Move itself must set both.
        Near.Equal(new Vector3(1f + 3f * x, 0f, 1f + 2f * z), m.TargetPosition);
        Near.Equal(MathEx.AngleAxis(yaw, MathEx.Up), m.TargetRotation);
    }

    /// <summary>
    /// Move still accepts targets in this state, but the body must not follow them at all, hence
    /// the exact comparison with zero.
    /// </summary>
    [Fact]
    public void Without_needs_update_a_mover_never_moves()
    {
        using var w = new BrawlerWorld();
        var rb = Body("mover", Vector3.Zero, Quaternion.Identity);
        var m = Mover(rb, 2f, 2f);

        for (int i = 0; i < 10; i++)
        {
            m.Move(new Vector3(0f, 0f, 1f));
            w.Frames(1);
        }

        Assert.Equal(Vector3.Zero, rb.Position);
    }

    [Fact]
    public void A_mover_eases_toward_its_target_and_comes_to_rest_after_stop()
    {
        using var w = new BrawlerWorld();
        var rb = Body("mover", Vector3.Zero, Quaternion.Identity);
        var m = Mover(rb, 1f, 4f, chase: 0.2f, turn: 0.5f, ease: 0.5f);
        m.SetNeedsUpdate(true);

        m.Move(new Vector3(1f, 0f, 0f));
        w.Frames(1);
        // Rate 0.1 after one step of easing (half of 0.2), heading halfway to yaw 90.
        Near.Equal(new Vector3(0.1f, 0f, 0f), rb.Position);
        Near.Equal(MathEx.AngleAxis(45f, MathEx.Up), rb.Rotation);
        w.Frames(60);
        Near.Equal(new Vector3(1f, 0f, 0f), rb.Position, 1e-2f);

        m.Stop();
        // Sets a new target close to x = 2 and stops at once. Stop lets the chase rate run down
        // instead of cutting it, so the body drifts on a little and rests short of the target.
        m.Move(new Vector3(1f, 0f, 0f));
        m.Stop();
        var before = rb.Position;
        w.Frames(60);
        var rested = rb.Position;
        // Ten more frames with no change tell real rest apart from very slow easing.
        w.Frames(10);
        Assert.True(rested.X > before.X && rested.X < 2f, $"eases on after stop but not all the way: {rested}");
        Near.Equal(rested, rb.Position, 1e-4f);
        Near.Equal(Vector3.Zero, m.Velocity, 1e-4f);
    }

    [Fact]
    public void Reset_initial_transform_puts_the_mover_back_where_it_was_created()
    {
        using var w = new BrawlerWorld();
        var start = MathEx.AngleAxis(30f, MathEx.Up);
        var rb = Body("mover", new Vector3(2f, 0f, 3f), start);
        var m = Mover(rb, 1f, 1f);
        m.SetNeedsUpdate(true);
        m.Move(new Vector3(0f, 0f, 1f));
        w.Frames(30);

        // The target has to go back along with the body; if it stayed at the old place, the next
        // steps would pull the body away again.
        m.ResetInitialTransform();

        Near.Equal(new Vector3(2f, 0f, 3f), rb.Position);
        Near.Equal(start, rb.Transform.Rotation);
        Near.Equal(new Vector3(2f, 0f, 3f), m.TargetPosition);
    }
}
