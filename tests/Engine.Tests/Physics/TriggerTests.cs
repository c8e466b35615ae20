/*
 * Checks which trigger callbacks arrive, in what order and how often, as bodies enter, rest in,
 * leave or vanish from triggers. Tests build a scene with PhysicsScene, add a ContactLog to the
 * objects of interest, advance the world and compare the recorded strings. A pair gives Enter on
 * its first step together, Stay on later steps and Exit once when it parts, and the expected lists
 * are counted from that. Time is driven by World.Step for one physics step, by Frames for whole
 * frames and by Seconds for longer spans.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class TriggerTests
{
    /// <summary>
    /// How the ball is driven: by its velocity, or by a MovePosition call before each step.
    /// </summary>
    public enum Mover { Dynamic, Kinematic }
    /// <summary>
    /// What carries the trigger: no Rigidbody at all, a kinematic one or a dynamic one.
    /// </summary>
    public enum Holder { Static, Kinematic, Dynamic }

    /// <summary>
    /// A sphere (dynamic without gravity, or kinematic moved by MovePosition) crosses a 2 m trigger box that is
    /// static, on a kinematic body or on a gravity-free dynamic body. Jitter2 itself never pairs kinematic with
    /// static or kinematic, so these combinations catch a missing overlap pass.
    /// </summary>
    [Theory]
    [InlineData(Mover.Dynamic, Holder.Static)]
    [InlineData(Mover.Kinematic, Holder.Static)]
    [InlineData(Mover.Dynamic, Holder.Kinematic)]
    [InlineData(Mover.Kinematic, Holder.Kinematic)]
    [InlineData(Mover.Dynamic, Holder.Dynamic)]
    [InlineData(Mover.Kinematic, Holder.Dynamic)]
    public void A_body_crossing_a_trigger_is_reported_on_both_sides_and_is_not_pushed(Mover mover, Holder holder)
    {
        using var tw = new TestWorld();
        var trigger = PhysicsScene.Box(Vector3.Zero, new Vector3(2, 2, 2), "trigger", trigger: true);
        if (holder != Holder.Static)
        {
            var body = trigger.GameObject.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.IsKinematic = holder == Holder.Kinematic;
        }
        var ball = PhysicsScene.Ball(new Vector3(-3, 0, 0), 0.25f, gravity: false);
        ball.IsKinematic = mover == Mover.Kinematic;
        var ballLog = ball.GameObject.AddComponent<ContactLog>();
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();

        // 5 m/s over 0.02 s is 0.1 m a step, so 60 steps take the ball from x = -3 to 3. It
        // overlaps the trigger while its centre is between -1.25 and 1.25, about 25 steps, well
        // over the 5 stays asked for.
        const float speed = 5f;
        if (mover == Mover.Dynamic) ball.Velocity = new Vector3(speed, 0, 0);
        for (int step = 1; step <= 60; step++)
        {
            // Computed from the step number rather than added up, so rounding errors do not gather
            // over the 60 steps.
            if (mover == Mover.Kinematic) ball.MovePosition(new Vector3(-3 + speed * 0.02f * step, 0, 0));
            tw.World.Step(0.02f);
        }

        foreach (var (log, other) in new[] { (ballLog, "trigger"), (triggerLog, "ball") })
        {
            Assert.Equal(1, log.Count("Enter " + other));
            Assert.Equal(1, log.Count("Exit " + other));
            Assert.True(log.Count("Stay " + other) > 5);
            Assert.True(log.Events.IndexOf("Enter " + other) < log.Events.IndexOf("Exit " + other));
            // A trigger pair must not also be reported as a solid collision.
            Assert.DoesNotContain(log.Events, e => e.StartsWith("Collision"));
        }
        Assert.Equal(3f, ball.Position.X, 2);
        Assert.Equal(0f, ball.Position.Y, 3);
        Assert.Equal(Vector3.Zero, trigger.Transform.Position);
        if (mover == Mover.Dynamic) Assert.Equal(speed, ball.Velocity.X, 3);
        tw.AssertNoErrors();
    }

    [Fact]
    public void A_trigger_on_a_child_object_also_reports_to_its_bodys_object()
    {
        using var tw = new TestWorld();
        var root = new GameObject("root");
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var rootLog = root.AddComponent<ContactLog>();
        var child = GameObject.CreateChild("sensor", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        child.AddComponent<SphereCollider>().IsTrigger = true;
        var childLog = child.AddComponent<ContactLog>();
        PhysicsScene.Box(new Vector3(0, 0, 2), Vector3.One, "block");

        // One step is enough for the first overlap, and both logs must hold exactly one Enter: the
        // child's object has the collider, the root's has the body.
        tw.World.Step(0.02f);

        Assert.Equal(new[] { "Enter block" }, childLog.Events);
        Assert.Equal(new[] { "Enter block" }, rootLog.Events);
    }

    public enum Removal { Disable, Destroy, DeactivateObject }

    [Theory]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DeactivateObject)]
    public void Removing_a_collider_inside_a_trigger_sends_exit(Removal removal)
    {
        using var tw = new TestWorld();
        var trigger = PhysicsScene.Box(Vector3.Zero, new Vector3(2, 2, 2), "trigger", trigger: true);
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(Vector3.Zero, gravity: false);
        tw.World.Step(0.02f);
        Assert.Equal(new[] { "Enter ball" }, triggerLog.Events);

        var collider = ball.GetComponent<SphereCollider>()!;
        switch (removal)
        {
            case Removal.Disable: collider.Enabled = false; break;
            case Removal.Destroy: EngineObject.Destroy(ball.GameObject); break;
            default: ball.GameObject.SetActive(false); break;
        }
        // Whole frames rather than bare steps, because Destroy is carried out at the end of a
        // frame.
        tw.Frames(3, 0.02f);

        // Destroy takes effect at the end of the frame, so that frame's step may still report the stay.
        Assert.Equal(new[] { "Enter ball", "Exit ball" }, triggerLog.Events.Where(e => e != "Stay ball"));
        Assert.Equal("Exit ball", triggerLog.Events[^1]);
    }

    [Fact]
    public void A_resting_ball_inside_a_trigger_keeps_reporting_stay_after_it_falls_asleep()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var trigger = PhysicsScene.Box(new Vector3(0, 1, 0), new Vector3(3, 2, 3), "trigger", trigger: true);
        var log = trigger.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(new Vector3(0, 0.5f, 0));

        // Long enough for the ball to fall asleep, which is the state under test: the trigger must
        // go on reporting a body that no longer moves.
        tw.Seconds(4f, 0.02f);

        Assert.True(ball.IsSleeping);
        Assert.Equal(1, log.Count("Enter ball"));
        Assert.Equal(0, log.Count("Exit ball"));
        Assert.Equal("Stay ball", log.Events[^1]);
    }

    [Fact]
    public void A_stay_callback_that_throws_is_reported_once_and_its_neighbours_still_hear_the_stays()
    {
        using var tw = new TestWorld();
        tw.ExpectErrors("[StayThrower.OnTriggerStay]");
        PhysicsScene.Ground();
        var trigger = PhysicsScene.Box(new Vector3(0, 1, 0), new Vector3(3, 2, 3), "trigger", trigger: true);
        var thrower = trigger.GameObject.AddComponent<StayThrower>();
        // On the same object as the thrower, to show that one failing behaviour does not cut off
        // the others.
        var log = trigger.GameObject.AddComponent<ContactLog>();
        PhysicsScene.Ball(new Vector3(0, 0.5f, 0));

        tw.Seconds(1f, 0.02f);

        // Only the first Stay reaches the thrower; after the exception it is left out. The log
        // beside it hears about 49 in the 50 steps, the first step being an Enter.
        Assert.Equal(1, thrower.Stays);
        Assert.True(log.Count("Stay ball") > 40, $"{log.Count("Stay ball")} stays");
        var line = Assert.Single(Log.Captured, e => e.Level == LogLevel.Exception).Message;
        Assert.StartsWith("[StayThrower.OnTriggerStay] on \"trigger\" threw; OnTriggerStay is no longer called on it: System.InvalidOperationException", line);
    }

    /// <summary>
    /// What lies inside the trigger: a solid or a trigger on a kinematic body, or a solid with no
    /// body, in which case the trigger gets the body.
    /// </summary>
    public enum Visitor { KinematicSolid, KinematicTrigger, StaticSolid }

    /// <summary>
    /// A visitor rests inside a trigger, then one of the two is moved away by code and back. Pairs of shapes
    /// that stand still keep their answer from step to step, so both the mover and the one left standing
    /// (the lower id or the higher, a solid or a trigger) must still see exactly one exit and one new enter.
    /// </summary>
    [Theory]
    [InlineData(Visitor.KinematicSolid, false)]
    [InlineData(Visitor.KinematicSolid, true)]
    [InlineData(Visitor.KinematicTrigger, false)]
    [InlineData(Visitor.KinematicTrigger, true)]
    [InlineData(Visitor.StaticSolid, false)]
    [InlineData(Visitor.StaticSolid, true)]
    public void A_resting_pair_parted_and_joined_again_by_code_exits_and_enters_once_each(Visitor visitor, bool moveTrigger)
    {
        using var tw = new TestWorld();
        var trigger = PhysicsScene.Box(Vector3.Zero, new Vector3(2, 2, 2), "trigger", trigger: true);
        // A pair needs a body on one side at least.
        if (visitor == Visitor.StaticSolid) trigger.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var guest = PhysicsScene.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), "guest", trigger: visitor == Visitor.KinematicTrigger);
        if (visitor != Visitor.StaticSolid) guest.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();
        var guestLog = guest.GameObject.AddComponent<ContactLog>();
        var moved = moveTrigger ? trigger.Transform : guest.Transform;

        // Three frames give Enter, Stay, Stay. After the move to x = 50 two frames give one Exit
        // and then nothing, and after the return two more give Enter, Stay.
        tw.Frames(3, 0.02f);
        moved.Position = new Vector3(50, 0, 0);
        tw.Frames(2, 0.02f);
        moved.Position = Vector3.Zero;
        tw.Frames(2, 0.02f);

        string[] Expected(string other) => new[] { "Enter", "Stay", "Stay", "Exit", "Enter", "Stay" }.Select(e => e + " " + other).ToArray();
        Assert.Equal(Expected("guest"), triggerLog.Events);
        Assert.Equal(Expected("trigger"), guestLog.Events);
        tw.AssertNoErrors();
    }

    [Fact]
    public void A_resting_pair_follows_its_layer_and_the_layer_rules_while_neither_moves()
    {
        using var tw = new TestWorld();
        var trigger = PhysicsScene.Box(Vector3.Zero, new Vector3(2, 2, 2), "trigger", trigger: true);
        var log = trigger.GameObject.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball(Vector3.Zero, gravity: false);
        Physics.IgnoreLayerCollision(Layers.Default, Layers.Character);

        tw.Frames(1, 0.02f);
        ball.GameObject.Layer = Layers.Character;
        tw.Frames(1, 0.02f);
        Physics.IgnoreLayerCollision(Layers.Default, Layers.Character, false);
        tw.Frames(1, 0.02f);
        Physics.IgnoreLayerCollision(Layers.Default, Layers.Character);
        tw.Frames(1, 0.02f);
        ball.GameObject.Layer = Layers.Default;
        tw.Frames(1, 0.02f);

        // Each frame flips the answer, so no Stay occurs: both on Default, ball moved to Character
        // under the rule, rule lifted, rule set again, ball back on Default.
        Assert.Equal(new[] { "Enter ball", "Exit ball", "Enter ball", "Exit ball", "Enter ball" }, log.Events);
    }

    [Fact]
    public void A_body_arriving_from_far_away_enters_a_trigger_whose_sleeping_guest_keeps_staying_until_pushed_out()
    {
        using var tw = new TestWorld();
        PhysicsScene.Ground();
        var trigger = PhysicsScene.Box(new Vector3(0, 1, 0), new Vector3(6, 2, 6), "trigger", trigger: true);
        var log = trigger.GameObject.AddComponent<ContactLog>();
        var sleeper = PhysicsScene.Ball(new Vector3(-2, 0.5f, 0), name: "sleeper");
        tw.Seconds(4f, 0.02f);
        Assert.True(sleeper.IsSleeping);
        // Drops the Enter and the stays of the settling time, so the counts below cover only the
        // visitor's 50 steps.
        log.Events.Clear();

        var visitor = PhysicsScene.Ball(new Vector3(40, 0.5f, 0), name: "visitor", gravity: false);
        visitor.IsKinematic = true;
        for (int step = 1; step <= 50; step++)
        {
            // 0.8 m a step brings the visitor from x = 40 to 0. The trigger reaches to x = 3 and
            // the radius is 0.5, so it enters at step 46, where x = 3.2. It stops 2 m from the
            // sleeper's centre, too far to touch and wake it.
            visitor.MovePosition(new Vector3(40 - step * 0.8f, 0.5f, 0));
            tw.World.Step(0.02f);
        }
        Assert.True(sleeper.IsSleeping);
        Assert.Equal(50, log.Count("Stay sleeper"));
        Assert.Equal(1, log.Count("Enter visitor"));
        Assert.Equal(0, log.Count("Exit visitor"));

        // At 30 m/s along z the sleeper clears the trigger's edge at z = 3 in a few steps.
        // AddForce must wake it, and its Exit must not bring one for the visitor.
        sleeper.AddForce(new Vector3(0, 0, 30), ForceMode.VelocityChange);
        tw.Seconds(1f, 0.02f);
        Assert.Equal(1, log.Count("Exit sleeper"));
        Assert.Equal(0, log.Count("Enter sleeper"));
        Assert.Equal(0, log.Count("Exit visitor"));
    }

    [Fact]
    public void Triggers_moving_on_one_body_each_report_only_what_their_own_box_touches()
    {
        using var tw = new TestWorld();
        var carrier = new GameObject("carrier");
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        var carrierLog = carrier.AddComponent<ContactLog>();
        var logs = new List<ContactLog>();
        foreach (var (name, x) in new[] { ("left", -2f), ("middle", 0f), ("right", 2f) })
        {
            var child = GameObject.CreateChild(name, carrier.Transform);
            child.Transform.LocalPosition = new Vector3(x, 0, 0);
            child.AddComponent<BoxCollider>().IsTrigger = true;
            logs.Add(child.AddComponent<ContactLog>());
        }
        // Spans x from 2.1 to 3.1, so it reaches only the right-hand box; the probe mirrors it on
        // the left. Testing one box around the whole carrier would report both neighbours to all
        // three triggers.
        PhysicsScene.Box(new Vector3(2.6f, 0, 0), Vector3.One, "post");
        var probe = PhysicsScene.Box(new Vector3(-2.6f, 0, 0), Vector3.One, "probe", trigger: true);
        probe.GameObject.AddComponent<Rigidbody>().IsKinematic = true;

        for (int step = 1; step <= 3; step++)
        {
            // Moving the carrier a centimetre each step keeps it from counting as standing still.
            carrier.Transform.Position = new Vector3(0, 0.01f * step, 0);
            tw.World.Step(0.02f);
        }

        Assert.Equal(new[] { "Enter probe", "Stay probe", "Stay probe" }, logs[0].Events);
        Assert.Empty(logs[1].Events);
        Assert.Equal(new[] { "Enter post", "Stay post", "Stay post" }, logs[2].Events);
        // The carrier hears the events of its child triggers as well, an Enter and two stays for
        // each neighbour.
        Assert.Equal(3, carrierLog.Events.Count(e => e.EndsWith(" post")));
        Assert.Equal(3, carrierLog.Events.Count(e => e.EndsWith(" probe")));
    }

    [Fact]
    public void Triggers_moving_on_one_body_meet_what_their_own_layer_meets_though_their_neighbours_ignore_it()
    {
        using var tw = new TestWorld();
        Physics.IgnoreLayerCollision(Layers.Character, Layers.Default);
        var carrier = new GameObject("carrier");
        carrier.AddComponent<Rigidbody>().IsKinematic = true;
        var logs = new List<ContactLog>();
        // Both children sit at the carrier's origin, so only their layers can explain a difference
        // between their logs.
        foreach (var (name, layer) in new[] { ("ignoring", Layers.Character), ("meeting", Layers.Default) })
        {
            var child = GameObject.CreateChild(name, carrier.Transform);
            child.Layer = layer;
            child.AddComponent<BoxCollider>().IsTrigger = true;
            logs.Add(child.AddComponent<ContactLog>());
        }
        PhysicsScene.Box(new Vector3(0.9f, 0, 0), Vector3.One, "post");
        // A still trigger on an ignoring layer beside the ball's path, and one on a meeting layer.
        var ignoredGate = PhysicsScene.Box(new Vector3(0, 0, 5), Vector3.One, "ignored gate", trigger: true);
        ignoredGate.GameObject.Layer = Layers.Character;
        var ignoredLog = ignoredGate.GameObject.AddComponent<ContactLog>();
        var gateLog = PhysicsScene.Box(new Vector3(0, 0, 5.5f), Vector3.One, "gate", trigger: true).GameObject.AddComponent<ContactLog>();
        // Starting at z = 3 and moving 0.1 m a step, the ball travels 3.3 m in the 33 steps. It
        // passes through the ignored gate, from 4.5 to 5.5, as well as the one from 5 to 6.
        var ball = PhysicsScene.Ball(new Vector3(0, 0, 3), 0.25f, gravity: false);
        ball.Velocity = new Vector3(0, 0, 5);

        for (int step = 1; step <= 3; step++)
        {
            carrier.Transform.Position = new Vector3(0, 0.01f * step, 0);
            tw.World.Step(0.02f);
        }
        tw.Frames(30, 0.02f);

        Assert.Empty(logs[0].Events);
        // Only the first three are compared, since the stays go on during the 30 frames.
        Assert.Equal(new[] { "Enter post", "Stay post", "Stay post" }, logs[1].Events.Take(3));
        Assert.Empty(ignoredLog.Events);
        Assert.Contains("Enter ball", gateLog.Events);
        tw.AssertNoErrors();
    }

    [Fact]
    public void Copies_of_a_template_hear_their_contacts_as_the_template_would()
    {
        using var tw = new TestWorld();
        var template = GameObject.CreateTemplate("sensor");
        template.AddComponent<BoxCollider>().IsTrigger = true;
        template.AddComponent<ContactLog>();
        var copies = new[] { EngineObject.Instantiate(template), EngineObject.Instantiate(template) };
        copies[1].Transform.Position = new Vector3(10, 0, 0);
        PhysicsScene.Ball(Vector3.Zero, gravity: false);

        tw.World.Step(0.02f);

        // Each copy must have its own collider and its own event list: only the copy at the origin
        // touches the ball, and the one moved to x = 10 hears nothing.
        Assert.Equal(new[] { "Enter ball" }, copies[0].GetComponent<ContactLog>()!.Events);
        Assert.Empty(copies[1].GetComponent<ContactLog>()!.Events);
    }

    private sealed class StayThrower : Behaviour
    {
        public int Stays;

        protected internal override void OnTriggerStay(Collider other)
        {
            // Counted before the throw, so the number of calls is known even though none returns.
            Stays++;
            throw new InvalidOperationException("stay");
        }
    }

    /// <summary>
    /// A kinematic body touching nothing, posed by code in small moves after standing still, keeps its old
    /// place in the physics tree while it stays inside its margins: rays and triggers must still find it where
    /// it is, and not where it was.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.3f)]
    public void A_kinematic_body_moved_by_code_in_small_steps_is_found_where_it_is(float stride)
    {
        using var tw = new TestWorld();
        var trigger = PhysicsScene.Box(new Vector3(3, 0, 0), new Vector3(1, 1, 1), "trigger", trigger: true);
        var triggerLog = trigger.GameObject.AddComponent<ContactLog>();
        var mover = PhysicsScene.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), "mover");
        mover.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        // Stands still first, so that the body is at rest when the small moves begin.
        tw.Seconds(2f, 0.02f);

        float x = 0f;
        while (x < 3f)
        {
            x = MathF.Min(3f, x + stride);
            // The rays below are cast before the step, so queries must already see this new
            // position. The box reaches 0.25 each way, and x + 0.24 lies only 0.01 inside its
            // leading edge.
            mover.Transform.Position = new Vector3(x, 0, 0);
            // Down through the leading edge, and through where the body stood at first.
            Assert.True(Physics.Raycast(new Vector3(x + 0.24f, 5, 0.24f), -Vector3.UnitY, out var hit, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
            Assert.Same(mover, hit.Collider);
            // Only asked once the body has clearly gone from x = 0: beyond 0.6 its trailing edge
            // is past 0.35.
            if (x > 0.6f) Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
            tw.World.Step(0.02f);
        }
        tw.World.Step(0.02f);

        Assert.Equal("Enter mover", triggerLog.Events[0]);
        Assert.Equal(1, triggerLog.Count("Enter mover"));
        tw.AssertNoErrors();
    }

    /// <summary>
    /// A moved body is tested against the triggers that stood still eight boxes at a time: along a row of more
    /// than two such blocks (and not a whole number of them) it must enter and leave each trigger in turn.
    /// </summary>
    [Fact]
    public void A_ball_rolling_along_a_row_of_still_triggers_enters_and_leaves_each_in_turn()
    {
        using var tw = new TestWorld();
        // Two blocks of 8 leave 3 over, so a partly filled block is tested too.
        const int count = 19;
        for (int i = 0; i < count; i++) PhysicsScene.Box(new Vector3(i * 2f, 0, 0), Vector3.One, $"gate{i}", trigger: true);
        var ball = PhysicsScene.Ball(new Vector3(-2, 0, 0), 0.25f, gravity: false);
        var log = ball.GameObject.AddComponent<ContactLog>();
        tw.Seconds(0.5f, 0.02f);
        ball.Velocity = new Vector3(10, 0, 0);

        // At 10 m/s the ball covers 42 m, from x = -2 to 40, past the last gate at 36.
        tw.Seconds(4.2f, 0.02f);

        var order = log.Events.Where(e => !e.StartsWith("Stay")).ToList();
        // The gates are 2 m apart and the ball overlaps each for 1.5 m of its path. The 0.5 m left
        // between them takes more than two steps of 0.2 m, so an Exit comes before the next Enter.
        Assert.Equal(Enumerable.Range(0, count).SelectMany(i => new[] { $"Enter gate{i}", $"Exit gate{i}" }), order);
        // 1.5 m at 0.2 m a step is 7 or 8 steps inside, so 3 stays is a loose lower bound.
        for (int i = 0; i < count; i++) Assert.True(log.Count($"Stay gate{i}") >= 3, $"stays in gate{i}: {log.Count($"Stay gate{i}")}");
        tw.AssertNoErrors();
    }
}
