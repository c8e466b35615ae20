/*
 * Checks that layers decide which colliders meet, and that the rules can change while a scene
 * runs. Each test opens a TestWorld, builds bodies with PhysicsScene, assigns layers, sets a rule
 * through the static Physics calls and advances simulated time before reading positions. Rules are
 * switched under resting, passing and overlapping balls. The last test works on single pairs of
 * colliders instead of layers.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class LayerTests
{
    [Fact]
    public void Layer_names_map_both_ways_and_unknown_names_give_minus_one()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(Layers.Character, Layers.NameToLayer("Character"));
        Assert.Equal("Character", Layers.LayerToName(Layers.Character));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
        Assert.Equal("", Layers.LayerToName(31));
        // The unknown name must add no bit. Its index is -1, and in C# 1 << -1 sets bit 31, so
        // shifting it unchecked would give a different mask.
        Assert.Equal((1 << 0) | (1 << Layers.Character), Layers.GetMask("Default", "Character", "NoSuchLayer"));
    }

    /// <summary>
    /// expectedBelow has two roles: with the rule on it is a height the ball must drop under, with
    /// the rule off it is the resting height, ground top 0 plus radius 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -5f)]
    public void A_ball_on_an_ignored_layer_falls_through_the_ground(bool ignore, float expectedBelow)
    {
        using var tw = new TestWorld();
        var ground = PhysicsScene.Ground();
        ground.Layer = 3;
        var ball = PhysicsScene.Ball(new Vector3(0, 1, 0));
        ball.GameObject.Layer = 4;
        Physics.IgnoreLayerCollision(3, 4, ignore);
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(4, 3));

        tw.Seconds(1.5f, 0.02f);

        if (ignore) Assert.True(ball.Position.Y < expectedBelow, $"y={ball.Position.Y}");
        else Assert.Equal(expectedBelow, ball.Position.Y, 1);
    }

    [Fact]
    public void Ignoring_a_pair_of_layers_at_run_time_drops_a_resting_ball_and_silences_triggers()
    {
        using var tw = new TestWorld();
        var ground = PhysicsScene.Ground();
        ground.Layer = Layers.Character;
        var ball = PhysicsScene.Ball(new Vector3(0, 0.5f, 0));
        ball.GameObject.Layer = Layers.Character;
        // Spans y from -4 to -2 under the ball, so a ball that ends below -5 has passed through
        // it. An empty log then shows that the rule silences triggers too.
        var trigger = PhysicsScene.Box(new Vector3(0, -3, 0), new Vector3(4, 2, 4), "trigger", trigger: true);
        trigger.GameObject.Layer = Layers.Character;
        var log = trigger.GameObject.AddComponent<ContactLog>();
        tw.Seconds(0.5f, 0.02f);
        Assert.Equal(0.5f, ball.Position.Y, 1);

        Physics.IgnoreLayerCollision(Layers.Character, Layers.Character);
        tw.Seconds(1.5f, 0.02f);

        Assert.True(ball.Position.Y < -5f, $"y={ball.Position.Y}");
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Collision_between_layers_comes_back_when_the_rule_is_lifted()
    {
        using var tw = new TestWorld();
        Physics.IgnoreLayerCollision(1, 2);
        var left = PhysicsScene.Ball(new Vector3(-2, 0, 0), gravity: false, name: "left");
        left.GameObject.Layer = 1;
        var right = PhysicsScene.Ball(new Vector3(2, 0, 0), gravity: false, name: "right");
        right.GameObject.Layer = 2;
        // At 4 m/s for 1 s each ball covers 4 m, so they swap sides: left goes from x = -2 to
        // about 2.
        left.Velocity = new Vector3(4, 0, 0);
        right.Velocity = new Vector3(-4, 0, 0);
        tw.Seconds(1f, 0.02f);
        Assert.True(left.Position.X > 1.5f, "ignored layers pass through each other");

        Physics.IgnoreLayerCollision(1, 2, false);
        // Sent back towards each other, they meet near the middle. Had they passed through, left
        // would end near -2 and right near 2.
        left.Velocity = new Vector3(-4, 0, 0);
        right.Velocity = new Vector3(4, 0, 0);
        tw.Seconds(1f, 0.02f);

        Assert.True(left.Position.X > right.Position.X, "collide again: they bounce back rather than swap sides");
    }

    [Fact]
    public void Lifting_the_rule_while_the_shapes_overlap_stops_a_ball_sinking_through_the_ground()
    {
        using var tw = new TestWorld();
        // Six metres thick, from y = -6 to 0, so after half a second of falling the ball is still
        // inside and the rule is lifted during an overlap.
        var ground = PhysicsScene.Box(new Vector3(0, -3, 0), new Vector3(40, 6, 40), "ground");
        ground.GameObject.Layer = 3;
        var ball = PhysicsScene.Ball(new Vector3(0, 0.5f, 0));
        ball.GameObject.Layer = 4;
        Physics.IgnoreLayerCollision(3, 4);
        tw.Seconds(0.5f, 0.02f);
        Assert.InRange(ball.Position.Y, -2f, 0f); // well inside the thick ground, still falling

        Physics.IgnoreLayerCollision(3, 4, false);
        tw.Seconds(1f, 0.02f);

        Assert.True(ball.Position.Y > -2f, $"the pair is tested again at once: y={ball.Position.Y}");
        Assert.True(ball.Velocity.Y > -2f, $"held, not falling: vy={ball.Velocity.Y}");
    }
    [Fact]
    public void Two_colliders_told_to_ignore_each_other_pass_through_while_others_still_collide()
    {
        using var tw = new TestWorld();
        var ground = PhysicsScene.Ground().GetComponent<BoxCollider>()!;
        var slab = PhysicsScene.Box(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), "slab");
        var ball = PhysicsScene.Ball(new Vector3(0, 3, 0));
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        Physics.IgnoreCollision(ballCollider, slab);
        Assert.True(Physics.GetIgnoreCollision(slab, ballCollider));
        Assert.False(Physics.GetIgnoreCollision(ballCollider, ground));

        tw.Seconds(2f, 0.02f);
        Assert.Equal(0.5f, ball.Position.Y, 1); // through the slab, onto the ground

        // Put back above the slab with no speed before the pair is restored, so it lands on the
        // slab's top at 1 and rests at 1 + 0.5 = 1.5.
        ball.Position = new Vector3(0, 3, 0);
        ball.Velocity = Vector3.Zero;
        Physics.IgnoreCollision(ballCollider, slab, false);
        tw.Seconds(2f, 0.02f);
        Assert.Equal(1.5f, ball.Position.Y, 1); // on the slab again
    }
}
