/*
 * Follows contacts from first touch to separation, through the events that ContactLog components
 * record and through where the bodies come to rest. A scene is built in a TestWorld and stepped at
 * 0.02 s, and the log is then counted by strings made of the event name and the other object's
 * name. Collisions are logged as CollisionEnter, CollisionStay and CollisionExit, trigger overlaps
 * as plain Enter and Exit.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class CollisionTests
{
    [Fact]
    public void A_ball_landing_on_the_ground_enters_once_on_both_sides_and_rests_on_top()
    {
        using var tw = new TestWorld();
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new Vector3(0, 2, 0));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();

        tw.Seconds(2f, 0.02f);

        Assert.Equal(1, ballLog.Count("CollisionEnter ground"));
        Assert.Equal(1, groundLog.Count("CollisionEnter ball"));
        // The last event is a stay, so the contact was still held at the end and no exit followed.
        Assert.Equal("CollisionStay ground", ballLog.Events[^1]);
        // Seen from the ball, the normal points up, out of the ground.
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitY, ballLog.LastNormal), 2);
        // A fall of 1.5 m ends at about √(2 × 9.81 × 1.5) = 5.4 m/s, so -4 leaves a margin while
        // still demanding the speed before the impact was resolved.
        Assert.True(ballLog.LastRelativeVelocity.Y < -4f, $"relative velocity {ballLog.LastRelativeVelocity}");
        Assert.Same(ground.GetComponent<BoxCollider>(), ballLog.LastCollision!.Collider);
        // The ground has a collider but no body.
        Assert.Null(ballLog.LastCollision.Rigidbody);
        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.Equal(0f, ball.Velocity.Length(), 2);
        Assert.Equal(ball.Position, ball.Transform.Position);
        tw.AssertNoErrors();
    }

    /// <summary>
    /// The solver's candidate pairs are walked by the engine, not by the physics library, and the library's set
    /// is lent an empty slot array meanwhile: every pair of the stacks must still be found, and the set given back.
    /// </summary>
    [Fact]
    public void Every_box_of_eight_stacks_comes_to_rest_on_the_one_below()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var boxes = new List<(Rigidbody Body, int Level)>();
        for (int column = 0; column < 8; column++)
        for (int level = 0; level < 5; level++)
        {
            // Boxes 0.5 high start 0.6 apart, so there is a gap of 0.1 between levels (0.05 under
            // the lowest) and the contacts form while falling. Columns are 1 m apart face to face
            // and stay separate.
            var box = PhysicsScene.Box(new Vector3(column * 1.5f, 0.3f + level * 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f), $"box{column}.{level}");
            boxes.Add((box.GameObject.AddComponent<Rigidbody>(), level));
        }

        tw.Seconds(1f, 0.02f);
        // Confirms that the engine's own scan is in use; otherwise the resting stacks would prove
        // nothing about it.
        Assert.True(TreePairScan.IsBound);
        var pairs = tw.World.Physics.Jitter.DynamicTree.HashSetInfo;
        // A large slot array shows that the lent one is no longer in place. The 40 boxes each
        // touch what is below them, hence at least 40 pairs.
        Assert.True(pairs.TotalSize >= 16384 && pairs.Count >= boxes.Count, $"pair set {pairs}");
        tw.Seconds(3f, 0.02f);

        foreach (var (body, level) in boxes)
        {
            // Level 4, for example, starts at 2.7 and must settle at 0.25 + 4 × 0.5 = 2.25.
            Assert.True(MathF.Abs(body.Position.Y - (0.25f + level * 0.5f)) < 0.05f, $"{body.Name} at {body.Position}");
            Assert.True(body.Velocity.Length() < 0.05f, $"{body.Name} moving at {body.Velocity}");
        }
        tw.AssertNoErrors();
    }

    [Fact]
    public void Destroying_what_a_ball_rests_on_sends_exit_and_the_ball_falls()
    {
        using var tw = new TestWorld();
        var ground = PhysicsScene.Ground();
        var ball = PhysicsScene.Ball(new Vector3(0, 0.5f, 0));
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        tw.Seconds(0.5f, 0.02f);

        EngineObject.Destroy(ground);
        tw.Seconds(0.5f, 0.02f);

        Assert.Equal(1, ballLog.Count("CollisionEnter ground"));
        Assert.Equal(1, ballLog.Count("CollisionExit ground"));
        // Half a second of free fall covers about 1.2 m, from 0.5 to about -0.7.
        Assert.True(ball.Position.Y < -0.5f);
    }

    [Fact]
    public void A_collider_that_stops_being_a_trigger_starts_to_collide()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        // The ball is sunk 0.1 into the ground and has no gravity, so as a trigger it overlaps
        // without being pushed out or falling through.
        var ball = PhysicsScene.Ball(new Vector3(0, 0.4f, 0), gravity: false);
        var collider = ball.GetComponent<SphereCollider>()!;
        collider.IsTrigger = true;
        var log = ball.GameObject.AddComponent<ContactLog>();
        tw.Seconds(0.5f, 0.02f);
        Assert.Equal(1, log.Count("Enter ground"));

        collider.IsTrigger = false;
        ball.UseGravity = true;
        tw.Seconds(1f, 0.02f);

        // The trigger overlap must end with its own exit, and the same pair must then enter anew
        // as a collision.
        Assert.Equal(1, log.Count("Exit ground"));
        Assert.Equal(1, log.Count("CollisionEnter ground"));
        Assert.Equal(0.5f, ball.Position.Y, 1);
    }
}
