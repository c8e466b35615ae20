/*
 * Runs rigid bodies, colliders and transforms through small scenes and checks that they stay in
 * step. A test opens a TestWorld first, builds its objects through PhysicsScene or GameObject,
 * advances time by World.Step, Frames or Seconds in steps of 0.02 s, and then reads the result
 * from the transform, the body or a raycast. Changes made by code between steps are judged after a
 * later step, so a test that drops that step reads stale state. The using declaration disposes the
 * world when the test ends.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class BodyTests
{
    [Fact]
    public void A_collider_on_a_child_moves_with_the_parent_body_and_carries_it()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        var foot = GameObject.CreateChild("foot", root.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        foot.AddComponent<BoxCollider>();

        // The box centre starts at y = 2 and has 1.5 m to fall, which takes about 0.55 s, so 2 s
        // also leaves time to settle.
        tw.Seconds(2f, 0.02f);

        // The child box rests on the ground, so the root hangs 1 m above its centre.
        Assert.Equal(0.5f, foot.Transform.Position.Y, 1);
        Assert.Equal(1.5f, root.Transform.Position.Y, 1);
        Assert.Equal(0f, MathEx.Angle(Quaternion.Identity, root.Transform.Rotation), 0);
        // The foot has no Rigidbody of its own, so its collider must report the one on the parent.
        Assert.Same(rb, foot.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The foot carries the sole collider, so the centre of mass in root space is the foot's
        // offset and not the root's origin.
        Assert.Equal(new Vector3(0, -1, 0), rb.CenterOfMass);
    }

    [Fact]
    public void A_body_put_under_another_falling_body_keeps_falling_as_a_free_one()
    {
        using var tw = new TestWorld();
        // Made before its new parent, so only a fresh ordering writes the parent first.
        var inner = PhysicsScene.Ball(new Vector3(0, 50, 0), name: "inner");
        var outer = PhysicsScene.Ball(new Vector3(3, 50, 0), name: "outer");
        var free = PhysicsScene.Ball(new Vector3(-3, 50, 0), name: "free");
        // All three balls gain the same speed first, so the reparenting happens in mid-fall and
        // not at rest.
        tw.Frames(10, 0.02f);

        // From here inner could be moved twice, by its own body and by its parent's transform. It
        // would then fall faster than the free ball, which the comparison below would show to 3
        // decimals.
        inner.Transform.SetParent(outer.Transform);
        tw.Frames(20, 0.02f);

        Assert.Equal(free.Transform.Position.Y, inner.Transform.Position.Y, 3);
        Assert.Equal(free.Transform.Position.Y, outer.Transform.Position.Y, 3);
        tw.AssertNoErrors();
    }

    [Fact]
    public void An_off_centre_compound_stands_on_its_shapes_without_tipping()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var root = new GameObject("table");
        root.Transform.Position = new Vector3(0, 1, 0);
        root.AddComponent<Rigidbody>();
        // Legs at x = 1 and x = 2, each 0.5 wide, span 0.75 to 2.25, with the centre of mass at
        // 1.5. The root's origin at x = 0 lies outside that span, so a body balanced about its
        // origin would tip over. The legs are 2 high and centred at y = 1, so they start just
        // touching the ground.
        foreach (var x in new[] { 1f, 2f })
        {
            var leg = GameObject.CreateChild("leg", root.Transform);
            leg.Transform.LocalPosition = new Vector3(x, 0, 0);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 2f);
        }

        tw.Seconds(3f, 0.02f);

        Assert.True(MathEx.Angle(Quaternion.Identity, root.Transform.Rotation) < 1f);
        Assert.Equal(1f, root.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_collider_coming_back_has_the_size_and_scale_it_has_then()
    {
        using var tw = new TestWorld();
        var box = PhysicsScene.Box(new Vector3(0, 0, 5), Vector3.One);
        // Distance from the origin to the box face along +z. A miss gives NaN, which fails the
        // comparisons below instead of passing as some distance.
        float Front() => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit) ? hit.Distance : float.NaN;
        tw.World.Step(0.02f);
        // Centre at z = 5 less half the unit depth gives 4.5.
        Assert.Equal(4.5f, Front(), 3);

        box.Enabled = false;
        // A step passes while the collider is off, so the simulation sees it leave before it
        // returns.
        tw.World.Step(0.02f);
        box.Enabled = true;
        // Two flips before the next step cancel out, so the box must come back once, as a solid
        // collider.
        box.IsTrigger = true;
        box.IsTrigger = false;
        tw.World.Step(0.02f);
        Assert.Equal(4.5f, Front(), 3);

        // Off, resized and on again with no step between: the new size must still arrive. Depth 3
        // puts the face at 5 - 1.5 = 3.5.
        box.Enabled = false;
        box.Size = new Vector3(1, 1, 3);
        box.Enabled = true;
        tw.World.Step(0.02f);
        Assert.Equal(3.5f, Front(), 3);

        box.Enabled = false;
        // The scale multiplies the size kept from above: 3 × 2 = 6 deep, so the face is at 5 - 3 =
        // 2.
        box.Transform.LocalScale = new Vector3(1, 1, 2);
        box.Enabled = true;
        tw.World.Step(0.02f);
        Assert.Equal(2f, Front(), 3);
    }

    [Fact]
    public void Moving_a_transform_by_code_teleports_its_body_and_keeps_the_velocity()
    {
        using var tw = new TestWorld();
        var rb = PhysicsScene.Ball(Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        // This step puts the body into the simulation, so the write below moves a live body and
        // does not merely set its starting pose.
        tw.World.Step(0.02f);

        rb.Transform.Position = new Vector3(10, 5, 0);
        tw.World.Step(0.02f);

        // The teleport to x = 10 comes first, then one step at 1 m/s adds 0.02.
        Assert.Equal(10.02f, rb.Position.X, 3);
        Assert.Equal(5f, rb.Position.Y, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_growing_ball_rises_on_the_ground_as_its_collider_follows_the_scale()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, 0.5f, 0));
        tw.Seconds(0.5f, 0.02f);
        Assert.Equal(0.5f, ball.Position.Y, 1);

        // The scale runs from 1.04 to 3, so the radius grows from about 0.5 to 1.5, by 0.02 a
        // step. Contact with the ground has to lift the centre by the same amount.
        for (int i = 1; i <= 50; i++)
        {
            ball.Transform.LocalScale = new Vector3(1 + i * 0.04f);
            tw.World.Step(0.02f);
        }
        tw.Seconds(0.5f, 0.02f);

        Assert.Equal(1.5f, ball.Position.Y, 1);
        // The bounds are compared without tolerance: centred on the body, with the full diameter
        // of 3 as their size.
        Assert.Equal(new Bounds(ball.Position, new Vector3(3)), ball.GetComponent<SphereCollider>()!.Bounds);
    }

    [Fact]
    public void A_kinematic_body_moved_by_move_position_pushes_a_dynamic_one()
    {
        using var tw = new TestWorld();
        var pusher = PhysicsScene.Box(new Vector3(-2, 0, 0), Vector3.One, "pusher");
        var rb = pusher.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var ball = PhysicsScene.Ball(Vector3.Zero, gravity: false);
        // Fifty moves of 0.04 m take the box from x = -2 to 0. With half a metre of box and half a
        // metre of ball, they meet when the box reaches -1, and the ball should end near x = 1.
        for (int i = 1; i <= 50; i++)
        {
            rb.MovePosition(new Vector3(-2 + i * 0.04f, 0, 0));
            tw.World.Step(0.02f);
        }
        Assert.Equal(0f, rb.Position.X, 3);
        // A kinematic body reports no velocity, though the last step has just moved it.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(ball.Position.X > 0.9f, $"ball at {ball.Position}");
    }

    /// <summary>
    /// Shapes that cannot make a contact are not paired at all (kinematic or static on both sides), so a change
    /// of motion must pair them again at once: a kinematic box slid into another and a kinematic ball resting
    /// on the ground stand on what they touch from the moment they are dynamic, though neither moves then.
    /// </summary>
    [Fact]
    public void A_body_made_dynamic_stands_at_once_on_what_it_touched_while_kinematic()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, 0.5f, 0));
        ball.IsKinematic = true;
        var lower = PhysicsScene.Box(new Vector3(5, 0.5f, 0), Vector3.One, "lower").GameObject.AddComponent<Rigidbody>();
        // The lower box's top is at 1 and this one's bottom at 0.95, so they overlap by 0.05 from
        // the start.
        var upper = PhysicsScene.Box(new Vector3(5, 1.45f, 0), Vector3.One, "upper").GameObject.AddComponent<Rigidbody>();
        lower.IsKinematic = upper.IsKinematic = true;
        for (int i = 1; i <= 25; i++)
        {
            upper.MovePosition(new Vector3(5, 1.45f, 0.01f * i));
            ball.MovePosition(new Vector3(0.01f * i, 0.5f, 0));
            tw.World.Step(0.02f);
        }

        // The lower box stays kinematic and serves as a fixed support.
        ball.IsKinematic = false;
        upper.IsKinematic = false;
        tw.World.Step(0.02f);
        // A single step of free fall drops a body by about 9.81 × 0.02² = 0.004 m, so a contact
        // that came one step late would fall below these bounds.
        Assert.True(ball.Position.Y > 0.499f && upper.Position.Y > 1.449f, $"ball at {ball.Position}, upper at {upper.Position}");
        tw.Seconds(1f, 0.02f);
        Assert.Equal(0.5f, ball.Position.Y, 2);
        // The solver may leave part of the 0.05 overlap in place, so a range is accepted up to
        // exact contact at 1.5.
        Assert.InRange(upper.Position.Y, 1.47f, 1.5f);
        Assert.Equal(0.5f, lower.Position.Y, 3);
    }

    [Fact]
    public void Move_rotation_turns_a_kinematic_body_to_the_target_within_one_step()
    {
        using var tw = new TestWorld();
        var rb = PhysicsScene.Ball(Vector3.Zero, gravity: false);
        rb.IsKinematic = true;
        var target = MathEx.Euler(0, 60, 0);
        rb.MoveRotation(target);
        tw.World.Step(0.02f);
        Assert.True(MathEx.Angle(target, rb.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void Templates_get_no_body_and_each_instance_gets_its_own()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var template = GameObject.CreateTemplate("crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().Mass = 4f;
        // Steps pass so that a body would have been made by now if templates received one.
        tw.Frames(3, 0.02f);
        Assert.Null(template.GetComponent<Rigidbody>()!.Body);

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        // Placed after instantiation but before the next step, so the bodies start from these
        // positions. Different heights also show that the two move on their own.
        a.Transform.Position = new Vector3(-2, 3, 0);
        b.Transform.Position = new Vector3(2, 5, 0);
        tw.Seconds(2f, 0.02f);

        Assert.Equal(0.5f, a.Transform.Position.Y, 1);
        Assert.Equal(0.5f, b.Transform.Position.Y, 1);
        Assert.Equal(4f, b.GetComponent<Rigidbody>()!.Mass);
        // The template has not fallen, though its Rigidbody component has gravity's defaults like
        // its copies.
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }

    [Fact]
    public void Destroying_a_body_leaves_its_collider_static()
    {
        using var tw = new TestWorld();
        var rb = PhysicsScene.Ball(new Vector3(0, 5, 0));
        tw.Seconds(0.2f, 0.02f);
        var collider = rb.GetComponent<SphereCollider>()!;

        // Destroys the Rigidbody component, not its object, so the collider stays behind.
        EngineObject.Destroy(rb);
        tw.World.Step(0.02f);
        // Read after the step that follows the destruction, so any later change of height means
        // the collider still moves.
        float y = collider.Transform.Position.Y;
        tw.Seconds(0.5f, 0.02f);

        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(y, collider.Transform.Position.Y, 4);
        // The scene has no ground, so the hit can come from nothing but the ball's collider.
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void Sleep_and_wake_up_take_effect_at_the_next_step()
    {
        using var tw = new TestWorld();
        var rb = PhysicsScene.Ball(new Vector3(0, 5, 0));
        // Called before the body's first step, so the request must survive until the body is
        // simulated.
        rb.Sleep();
        tw.Frames(5, 0.02f);
        Assert.True(rb.IsSleeping);
        // Compared exactly: a sleeping body must not gain even one step of gravity.
        Assert.Equal(5f, rb.Position.Y);
        rb.WakeUp();
        tw.Frames(5, 0.02f);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Position.Y < 5f);
    }
    [Fact]
    public void A_body_with_a_shorter_sleep_delay_falls_asleep_sooner_once_at_rest()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var quick = PhysicsScene.Box(new Vector3(-2, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), "quick").GameObject.AddComponent<Rigidbody>();
        var slow = PhysicsScene.Box(new Vector3(2, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), "slow").GameObject.AddComponent<Rigidbody>();
        // Both boxes start resting on the ground. The first check at 0.6 s lies between the delays
        // of 0.2 s and 1 s, and the second at 2.1 s lies past both.
        quick.SleepDelay = 0.2f;
        Assert.Equal(1f, slow.SleepDelay);

        tw.Seconds(0.6f, 0.02f);
        Assert.True(quick.IsSleeping);
        Assert.False(slow.IsSleeping);
        tw.Seconds(1.5f, 0.02f);
        Assert.True(slow.IsSleeping);
    }
}
