/*
 * Checks that a box 1e14 wide or infinite, static or on a body, stays out of the simulation while
 * a ball beside it lands normally, and that it joins in once its size is reasonable.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class ColliderLimitTests
{
    [Theory]
    [InlineData(1e14f, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(1e14f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_collider_too_large_to_simulate_is_left_out_with_one_warning_and_the_rest_plays_on(float size, bool onABody)
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0f, 2f, 0f));
        var huge = PhysicsScene.Box(new Vector3(0f, -5f, 0f), new Vector3(size, 1f, 1f), "huge");
        if (onABody) huge.GameObject.AddComponent<Rigidbody>().UseGravity = false;

        tw.Seconds(2f);

        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        // Exactly one warning after 2 s of steps: it must not repeat while the collider stays too
        // large.
        var warning = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.StartsWith("[Physics] collider of \"huge\" is ", warning);
        Assert.Empty(Log.Messages(LogLevel.Exception));

        // Out of the simulation until it changes; then it is a collider like any other.
        var below = new Vector3(0f, -5f, 3f);
        // The ray would meet the box face 2.5 m away, well within its 5 m, so a miss means the box
        // is absent.
        Assert.False(Physics.Raycast(below, -Vector3.UnitZ, 5f));
        huge.Size = Vector3.One;
        tw.Frames(1);
        Assert.True(Physics.Raycast(below, -Vector3.UnitZ, 5f));
    }
}
