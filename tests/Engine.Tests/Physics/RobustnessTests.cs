/*
 * Checks that the simulation repeats exactly and survives NaN and infinite values. Run simulates a
 * seeded pile of bodies and returns their final poses as text, which one test compares across two
 * runs. The other tests feed non-finite numbers in through the Rigidbody or straight into the
 * physics engine's body, then step the world and read the pose, speed and logged warnings.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class RobustnessTests
{
    private static string Run()
    {
        // Both runs must draw the same positions from GameRandom, hence the fixed seed.
        using var tw = new TestWorld(seed: 7);
        PhysicsScene.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 20; i++)
        {
            var p = new Vector3(GameRandom.Range(-1f, 1f), 1 + i * 0.6f, GameRandom.Range(-1f, 1f));
            var rb = i % 2 == 0 ? PhysicsScene.Ball(p, 0.3f) : PhysicsScene.Box(p, new Vector3(0.5f), "box").GameObject.AddComponent<Rigidbody>();
            bodies.Add(rb);
        }
        tw.Seconds(3f, 0.02f);
        // Raw float bits rather than decimals, so a difference in the last bit of a sampled value
        // fails the comparison.
        return string.Join(";", bodies.Select(b =>
            $"{BitConverter.SingleToInt32Bits(b.Position.X)},{BitConverter.SingleToInt32Bits(b.Position.Y)},{BitConverter.SingleToInt32Bits(b.Position.Z)}," +
            $"{BitConverter.SingleToInt32Bits(b.Rotation.X)},{BitConverter.SingleToInt32Bits(b.Rotation.W)}"));
    }

    [Fact]
    public void The_same_scene_run_twice_ends_bit_identical()
    {
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Non_finite_input_is_refused_with_a_warning()
    {
        using var tw = new TestWorld();
        var rb = PhysicsScene.Ball(Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(0, float.PositiveInfinity, 0));
        tw.World.Step(0.02f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        Assert.Equal(new[] { "[Rigidbody] non-finite Velocity ignored on \"ball\"", "[Rigidbody] non-finite AddForce ignored on \"ball\"" },
            Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_body_that_goes_non_finite_is_reset_instead_of_poisoning_its_transform()
    {
        using var tw = new TestWorld();
        var rb = PhysicsScene.Ball(new Vector3(1, 2, 3), gravity: false);
        tw.World.Step(0.02f);
        // Written straight to the Jitter2 body, since the Velocity setter refuses NaN, as the test
        // above shows, and the bad value would not get in.
        rb.Body!.Data.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
        tw.World.Step(0.02f);
        tw.World.Step(0.02f);

        Assert.Equal(new Vector3(1, 2, 3), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Contains("[Physics] body of \"ball\" went non-finite; reset to its last valid pose and stopped", Log.Messages(LogLevel.Warning));
    }
}
