/*
 * Checks the order and timing of behaviour callbacks, error handling, fixed steps and coroutines
 * as a world is stepped. Recorder and Spawner write to the shared static list Calls, which the
 * tests compare as a sequence, so each test that uses it clears it first. The other behaviours
 * count or note their calls in fields of their own. TestWorld supplies the world, steps it by
 * frames or seconds, and fails when disposed if an unexpected error was logged.
 */
using System.Collections;
using Xunit;

namespace Engine.Tests;

public class LifecycleTests
{
    internal static readonly List<string> Calls = new();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Read at the time of each call, so the object's name must still be available in
        /// OnDestroy.
        /// </summary>
        private string Label => Name;
        protected internal override void Awake() => Calls.Add(Label + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");
        protected internal override void Start() => Calls.Add(Label + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Label + ".FixedUpdate");
        protected internal override void Update() => Calls.Add(Label + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Label + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Label + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Spawned;
        protected internal override void FixedUpdate()
        {
            // Spawns only in the first fixed step; without this the second step would add another
            // object and more calls.
            if (Spawned is not null) return;
            Spawned = new GameObject("spawned");
            Spawned.AddComponent<Recorder>();
            Calls.Add("spawned-in-fixed");
        }
    }

    [Fact]
    public void Callbacks_come_in_documented_order_over_one_frame_and_destruction()
    {
        using var tw = new TestWorld();
        Calls.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // 0.02 s is exactly one fixed step, so each callback shows up once.
        tw.World.Step(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Calls);
        Calls.Clear();
        EngineObject.Destroy(go);
        Assert.DoesNotContain(Calls, c => c.Contains("Destroy"));
        Assert.True(go); // deferred: still there until the end of the frame
        tw.World.Step(0.02f);
        // A destroyed object still gets a full frame of updates, and only then OnDisable and
        // OnDestroy.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Calls);
        // Comparison with null and conversion to bool are overloaded: the variable still holds a
        // reference, but a destroyed object counts as null. The component goes with its object.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(go);
    }

    [Fact]
    public void An_object_created_during_a_fixed_step_starts_before_its_own_first_step()
    {
        using var tw = new TestWorld();
        Calls.Clear();
        new GameObject("s").AddComponent<Spawner>();
        tw.World.Step(0.04f); // two fixed steps
        // Awake and OnEnable run inside AddComponent, before the spawner's own mark. Start waits
        // for the second fixed step and comes just before the new object's first FixedUpdate.
        Assert.Equal(new[]
        {
            "spawned.Awake", "spawned.OnEnable", "spawned-in-fixed",
            "spawned.Start", "spawned.FixedUpdate", "spawned.Update", "spawned.LateUpdate",
        }, Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_awake_again()
    {
        using var tw = new TestWorld();
        Calls.Clear();
        var parent = new GameObject("p");
        var child = GameObject.CreateChild("c", parent.Transform);
        child.AddComponent<Recorder>();
        parent.SetActive(false);
        parent.SetActive(true);
        // No step is run here, so these four calls come directly from AddComponent and SetActive.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable" }, Calls);
    }

    [Fact]
    public void A_behaviour_that_throws_in_update_is_reported_once_with_its_stack_and_the_frame_goes_on()
    {
        using var tw = new TestWorld();
        tw.ExpectErrors("[Thrower.Update]");
        Calls.Clear();
        var bad = new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        tw.Frames(3);
        // Switching it off and on again does not bring the broken callback back.
        bad.Enabled = false;
        bad.Enabled = true;
        tw.Frames(2);

        Assert.Equal(5, Calls.Count(c => c == "good.Update"));
        // Only the callback that threw is dropped. LateUpdate runs in all 3 + 2 frames, and so
        // does the other object's Update.
        Assert.Equal(5, bad.LateUpdates);
        var line = Assert.Single(Log.Captured, e => e.Level == LogLevel.Exception).Message;
        Assert.StartsWith("[Thrower.Update] on \"bad\" threw; Update is no longer called on it: System.InvalidOperationException: boom", line);
        Assert.Contains("Thrower.Update()", line);
    }

    private sealed class Thrower : Behaviour
    {
        public int LateUpdates;
        protected internal override void Update() => throw new InvalidOperationException("boom");
        protected internal override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void A_world_made_on_another_thread_is_current_there_only()
    {
        using var tw = new TestWorld();
        World? seenThere = null;
        var thread = new Thread(() =>
        {
            using var other = new World(2);
            // Only stored here and checked after Join, because a failed assertion would be an
            // unhandled exception on this thread and not a failed test.
            seenThere = World.Current;
        });
        thread.Start();
        thread.Join();

        Assert.NotNull(seenThere);
        Assert.NotSame(tw.World, seenThere);
        Assert.Same(tw.World, World.Current);
    }

    [Fact]
    public void A_test_world_fails_at_dispose_on_an_error_line_it_was_not_told_to_expect()
    {
        // Has no using, because Dispose is the call under test and is expected to throw.
        var tw = new TestWorld();
        tw.ExpectErrors("[Expected]");
        Log.Error("[Expected] fine");
        Log.Error("[Surprise] not fine");
        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(tw.Dispose);
        Assert.Contains("[Surprise] not fine", failure.Message);
        Assert.DoesNotContain("[Expected] fine", failure.Message);
    }

    /// <summary>
    /// A fixed step is 0.02 s, so one second holds 50. In the last case a third of a second holds
    /// 16.67 steps, and only the 16 whole ones run.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]   // 1 s of 60 Hz frames: 50 steps
    [InlineData(0.05f, 20, 50)]      // slow frames catch up two or three steps each
    [InlineData(1.0f, 1, 16)]        // a one-second hitch is capped at a third of a second
    public void Fixed_steps_follow_the_accumulated_frame_time(float dt, int frames, int expectedSteps)
    {
        using var tw = new TestWorld();
        var counter = new GameObject("n").AddComponent<StepCounter>();
        tw.Frames(frames, dt);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Goes through each kind of wait in turn and marks when it gets past it. The clock in each
    /// mark is the one its wait depends on: game time after WaitForSeconds, unscaled time after
    /// WaitForSecondsRealtime.
    /// </summary>
    private sealed class Sequencer : Behaviour
    {
        public readonly List<string> Marks = new();
        public IEnumerator Run()
        {
            Marks.Add("start@" + Time.GameTime.ToString("0.00"));
            yield return new WaitForSeconds(1f);
            Marks.Add("game@" + Time.GameTime.ToString("0.00"));
            yield return new WaitForSecondsRealtime(1f);
            Marks.Add("real@" + Time.UnscaledTime.ToString("0.00"));
            // Yielding another enumerator runs it to its end before this one goes on.
            yield return Inner();
            Marks.Add("after-inner");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Marks.Add("inner");
        }
    }

    [Fact]
    public void Sequence_waits_follow_game_time_and_real_time_under_a_time_scale()
    {
        using var tw = new TestWorld();
        var s = new GameObject("seq").AddComponent<Sequencer>();
        Time.TimeScale = 0.5f;
        // Runs up to the first yield at once, which is why the first mark reads 0.00.
        s.StartCoroutine(s.Run());
        // 1.9 s at half speed is 0.95 s of game time, just short of the wait. The next two frames
        // bring it to 1.05 s, past the mark at 1.00.
        tw.Seconds(1.9f, 0.1f);
        Assert.Equal(new[] { "start@0.00" }, s.Marks); // 1 s of game time needs 2 s of real time
        tw.Frames(2, 0.1f);
        Assert.Equal("game@1.00", s.Marks[1]);
        tw.Seconds(1f, 0.1f);
        // The second wait begins at 2 s of real time and ignores the time scale, so it ends at 3 s
        // and not at 4.
        Assert.Equal("real@3.00", s.Marks[2]);
        // Inner yields for one frame, and the outer sequence goes on once it has finished.
        tw.Frames(2, 0.1f);
        Assert.Equal(new[] { "inner", "after-inner" }, s.Marks.Skip(3));
    }

    [Fact]
    public void Sequences_stop_with_their_object()
    {
        using var tw = new TestWorld();
        var s = new GameObject("seq").AddComponent<Sequencer>();
        s.StartCoroutine(s.Run());
        EngineObject.Destroy(s.GameObject);
        tw.Seconds(3f);
        // The mark from before the first wait is there already; the wait of 1 s would have ended
        // well within these 3 s if the sequence had lived on.
        Assert.Single(s.Marks);
    }
}
