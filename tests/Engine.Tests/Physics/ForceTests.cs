/*
 * Checks how forces, torques, drag, constraints and gravity turn into velocity, against values
 * worked out by hand. Most scenes use a floating ball of radius 0.5, so nothing but the tested
 * input acts on it. Forces are queued on the Rigidbody and show in its velocity after the next
 * step, so a test adds the force, steps by 0.02 s and then reads.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class ForceTests
{
    /// <summary>
    /// Gravity and angular drag are off so that they do not blur the expected values. The caller
    /// must have opened a TestWorld.
    /// </summary>
    private static Rigidbody FloatingBody(float mass)
    {
        var rb = PhysicsScene.Ball(Vector3.Zero, gravity: false);
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        return rb;
    }

    // Mass 2, push 10 along x, one 0.02 s step.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_velocity_by_its_own_rule_in_the_next_step(ForceMode mode, float expected)
    {
        using var tw = new TestWorld();
        var rb = FloatingBody(2f);
        tw.World.Step(0.02f);

        // Force gives 10 / 2 × 0.02 = 0.1, Impulse 10 / 2 = 5, Acceleration 10 × 0.02 = 0.2 and
        // VelocityChange the full 10.
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // The force waits for the step, so the velocity is still zero here.
        Assert.Equal(0f, rb.Velocity.X);
        tw.World.Step(0.02f);

        Assert.Equal(expected, rb.Velocity.X, 4);
        tw.World.Step(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 4); // applied once, not every step
    }

    [Theory]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Mass_independent_torque_modes_ignore_inertia(ForceMode mode, float expected)
    {
        using var tw = new TestWorld();
        // An uneven mass of 7 would show at once if inertia entered: the results are just 10 ×
        // 0.02 = 0.2 and 10.
        var rb = FloatingBody(7f);
        rb.AddTorque(new Vector3(0, 10, 0), mode);
        tw.World.Step(0.02f);
        Assert.Equal(expected, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void An_impulse_torque_on_a_sphere_turns_it_by_torque_over_inertia()
    {
        using var tw = new TestWorld();
        var rb = FloatingBody(2f); // solid sphere r = 0.5: I = 2/5 m r² = 0.2
        rb.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        tw.World.Step(0.02f);
        Assert.Equal(5f, rb.AngularVelocity.Z, 2);
    }

    [Fact]
    public void A_force_off_centre_also_turns_the_body()
    {
        using var tw = new TestWorld();
        var rb = FloatingBody(2f);
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        tw.World.Step(0.02f);
        // The linear part is the same as for a push through the centre: 1 / 2 = 0.5.
        Assert.Equal(0.5f, rb.Velocity.Z, 3);
        Assert.Equal(-2.5f, rb.AngularVelocity.Y, 2); // (0.5,0,0) × (0,0,1) = (0,-0.5,0); / 0.2
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces()
    {
        using var tw = new TestWorld();
        var rb = FloatingBody(1f);
        rb.IsKinematic = true;
        // If applied, 100 m/s over five steps would carry the body 10 m.
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        tw.Frames(5, 0.02f);
        Assert.Equal(Vector3.Zero, rb.Position);
    }

    // Explosion of strength 10 with radius 10 at the origin; the body's centre at distance d along +x.
    [Theory]
    [InlineData(0f, 5f, 5f, 0f)]
    [InlineData(0f, 8f, 2f, 0f)]
    [InlineData(0f, 12f, 0f, 0f)]
    [InlineData(2f, 5f, 5f * 0.9285f, 5f * 0.3714f)] // direction from (0,-2,0) to (5,0,0)
    public void An_explosion_pushes_away_with_linear_falloff_and_lifts_by_the_upwards_modifier(
        float upwards, float distance, float expectedX, float expectedY)
    {
        using var tw = new TestWorld();
        var rb = FloatingBody(3f);
        rb.Transform.Position = new Vector3(distance, 0, 0);
        // Brings the body to its new place before the explosion measures the distance.
        tw.World.Step(0.02f);

        // Strength falls as 1 - distance / radius: 5 m gives 10 × 0.5 = 5, 8 m gives 2, and 12 m
        // is outside and gives none. The upwards modifier lowers the point used for the direction,
        // while the falloff still uses the true centre: (5, 2) / 5.385 = (0.9285, 0.3714), times
        // 5. The mass of 3 plays no part in this mode.
        rb.AddExplosionForce(10f, Vector3.Zero, 10f, upwards, ForceMode.VelocityChange);
        tw.World.Step(0.02f);

        Assert.Equal(expectedX, rb.Velocity.X, 2);
        Assert.Equal(expectedY, rb.Velocity.Y, 2);
    }

    [Fact]
    public void Drag_takes_its_share_of_velocity_every_step()
    {
        using var tw = new TestWorld();
        var rb = FloatingBody(1f);
        rb.Drag = 5f; // 10 % per 0.02 s step
        rb.Velocity = new Vector3(10, 0, 0);
        tw.Frames(10, 0.02f);
        // Ten steps leave 10 × 0.9¹⁰ ≈ 3.49.
        Assert.Equal(10f * MathF.Pow(0.9f, 10), rb.Velocity.X, 2);
    }

    [Fact]
    public void Frozen_axes_do_not_move()
    {
        using var tw = new TestWorld();
        var rb = PhysicsScene.Ball(new Vector3(0, 5, 0));
        // Gravity is on for this ball, so the frozen y axis has to hold against it, and the frozen
        // rotation against the torque below.
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        tw.Seconds(1f, 0.02f);
        Assert.Equal(5f, rb.Position.Y, 4);
        // The free x axis still moves: 1 m/s for 1 s.
        Assert.Equal(1f, rb.Position.X, 1);
        Assert.Equal(Quaternion.Identity, rb.Rotation);
    }

    [Fact]
    public void Gravity_accelerates_a_free_body_at_the_world_rate()
    {
        using var tw = new TestWorld();
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        var rb = PhysicsScene.Ball(new Vector3(0, 100, 0));
        tw.Seconds(0.5f, 0.02f);
        // Taking the difference over one second leaves out how the first steps begin.
        float before = rb.Velocity.Y;
        tw.Seconds(1f, 0.02f);
        Assert.Equal(-9.81f, rb.Velocity.Y - before, 3);
    }
}
