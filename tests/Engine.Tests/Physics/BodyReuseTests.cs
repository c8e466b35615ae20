/*
 * Checks that colliders and bodies can leave the physics simulation and come back without keeping
 * stale state. PhysicsScene sets up the ground, boxes and balls, ContactLog counts the contact
 * messages, and raycasts show what is present in the simulation. Changes are followed by a few
 * frames so that the world takes them in before anything is measured.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class BodyReuseTests
{
    /// <summary>
    /// A member of a crowd goes out of physics (its body removed, its trigger collider off) and comes back with
    /// a new body, then turns solid: the collider's shape is taken again, and nothing of the old body stays.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_back_on_a_new_body_falls_collides_and_reports_its_contacts(bool movingBefore)
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        PhysicsScene.Box(new Vector3(0, 1.5f, 0), new Vector3(2, 0.2f, 2), "zone", trigger: true);
        var old = PhysicsScene.Ball(new Vector3(0, 3, 0), name: "ball", gravity: false);
        var go = old.GameObject;
        var collider = go.GetComponent<SphereCollider>()!;
        collider.IsTrigger = true;
        var log = go.AddComponent<ContactLog>();
        // Sideways speed given to the old body must not reach the new one, so the ball is expected
        // to land at x = 0 and z = 0 in both cases.
        if (movingBefore) old.Velocity = new Vector3(8, 0, 3);
        tw.Frames(3);
        var shape = collider.State!.Shape;

        EngineObject.DestroyImmediate(old);
        collider.Enabled = false;
        tw.Frames(3);
        // The old body may have carried the object away, so it is put back above the zone.
        go.Transform.Position = new Vector3(0, 3, 0);
        // The new body is added while the collider is still off, so the collider comes on with
        // that body already on its object.
        var body = go.AddComponent<Rigidbody>();
        collider.Enabled = true;
        collider.IsTrigger = false;
        tw.Frames(3);
        // The same instance shows that the shape was reused and not built again.
        Assert.Same(shape, collider.State!.Shape);

        tw.Seconds(2f);

        Assert.Equal(0.5f, body.Position.Y, 1);
        Assert.Equal(0f, body.Position.X, 2);
        Assert.Equal(0f, body.Position.Z, 2);
        // The zone spans y from 1.4 to 1.6, so a ball falling from 3 passes through it once. A
        // second count would mean a contact was reported twice.
        Assert.Equal(1, log.Count("Enter zone"));
        Assert.Equal(1, log.Count("Exit zone"));
        Assert.Equal(1, log.Count("CollisionEnter ground"));
    }

    [Fact]
    public void A_shape_prepared_ahead_takes_the_size_and_place_the_collider_has_when_it_comes_in()
    {
        using var tw = new TestWorld();
        var box = PhysicsScene.Box(new Vector3(0, 0, 5), Vector3.One);
        box.Center = new Vector3(0, 0, 1);
        box.PrepareShape();
        box.Enabled = false;
        tw.Frames(2);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        // The scale changes after PrepareShape and while the collider is off. A shape kept from
        // scale 1 would be hit at 5 + 1 - 0.5 = 5.5 and not at 6.
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Enabled = true;
        tw.Frames(2);

        // Centre at z = 5 + 2, half a side of 1 in front of it.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(6f, hit.Distance, 3);
    }

    [Fact]
    public void A_body_taken_out_of_the_simulation_takes_its_colliders_with_it_and_comes_back_falling_and_colliding()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        PhysicsScene.Box(new Vector3(0, 1.5f, 0), new Vector3(2, 0.2f, 2), "zone", trigger: true);
        var ball = PhysicsScene.Ball(new Vector3(0, 3, 0));
        var log = ball.GameObject.AddComponent<ContactLog>();
        ball.Simulated = false;
        // The ray runs along x at the ball's starting height, above the ground and the zone, so
        // only the ball can be hit.
        bool Seen() => Physics.Raycast(new Vector3(-5, 3, 0), Vector3.UnitX, out _);

        tw.Seconds(1f);
        Assert.Equal(3f, ball.Position.Y, 3);
        Assert.False(Seen());

        ball.Simulated = true;
        // One frame brings the ball back while it has hardly fallen, so the ray at y = 3 still
        // meets it.
        tw.Frames(1);
        Assert.True(Seen());
        tw.Seconds(2f);

        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.Equal(1, log.Count("Enter zone"));
        Assert.Equal(1, log.Count("Exit zone"));
        Assert.Equal(1, log.Count("CollisionEnter ground"));
    }
}
