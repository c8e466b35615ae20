/*
 * Plays the levels in order in one world and, for each picked one, wraps the private delegate of
 * every frame phase in a timer, plays the level, then puts the delegates back. The wrappers see
 * only the thread that runs the phase; an event listener alongside them samples allocations on
 * other threads too. Profile prints both views as averages per frame.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Reflection;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// Where played levels spend their frames: levels 1 to 8 played in sequence with the bot, as the runner
/// benchmark plays them; for the levels named after the benchmark's name (all when none), the time and the
/// main-thread allocation of each frame phase and the sampled allocations (type and thread).
/// </summary>
public sealed class RunnerProfile : IBenchmark
{
    public string Name => "runner-profile";
    public string Description => "levels 1-8 played in sequence: time and allocation per frame phase, sampled allocations by type and thread";

    public void Run(BenchReport report)
    {
        var picked = report.Levels(Enumerable.Range(1, 8)).ToHashSet();
        using var world = PlayedLevel.Start(0, null, out _);
        var main = PlayedLevel.FindMain(world);
        Main.GameState State() => main.GameStateMachine?.CurrentState ?? Main.GameState.None;
        // Levels below the highest pick are played even when not picked, since the world moves
        // through them in sequence: picks 2 and 5 play 1 to 5 and profile two.
        for (int level = 1; level <= picked.Max(); level++)
        {
            int guard = 0;
            while (State() != Main.GameState.Playing && guard++ < 600) world.Step(PlayedLevel.Frame);
            if (picked.Contains(level)) Profile(world, State, level, report);
            else
                while (State() == Main.GameState.Playing) world.Step(PlayedLevel.Frame);
        }
    }

    /// <summary>
    /// Call it while State() is Playing: the averages divide by the frames played, which end with
    /// that state or after 3,600 frames.
    /// </summary>
    private static void Profile(World world, Func<Main.GameState> State, int level, BenchReport report)
    {

        // The string must match the private field's name; a rename still compiles and fails only
        // here at run time.
        var field = typeof(FramePhase).GetField("_run", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var phases = world.Phases.ToArray();
        // Kept for the restore after the loop; without it the next picked level would wrap these
        // wrappers again.
        var originals = phases.Select(p => field.GetValue(p)).ToArray();
        var spent = new long[phases.Length];
        var allocated = new long[phases.Length];
        for (int i = 0; i < phases.Length; i++)
        {
            // A for loop has one i for all closures, so without this copy every wrapper would
            // index with the final value, phases.Length, out of range.
            int index = i;
            var inner = (Action)field.GetValue(phases[i])!;
            Action timed = () =>
            {
                // Both readings are differences around inner(). The byte counter is the calling
                // thread's own, so allocations a phase hands to other threads are missing here.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                inner();
                spent[index] += Stopwatch.GetTimestamp() - start;
                allocated[index] += GC.GetAllocatedBytesForCurrentThread() - bytes;
            };
            field.SetValue(phases[i], timed);
        }

        if (Environment.GetEnvironmentVariable("PROFILE_COUNT") is not null)
        {
            var cs = (System.Collections.IList)typeof(PhysicsWorld).GetField("_colliders", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world.Physics)!;
            var names = new Dictionary<string, int>();
            // Groups by trigger (T) or solid (S), body kind and object name, so two dynamic solids
            // named "A" count as 2 under "S dyn A".
            foreach (Collider c in cs) { string k = (c.IsTrigger ? "T " : "S ") + (c.AttachedRigidbody is null ? "static " : c.AttachedRigidbody.IsKinematic ? "kin " : "dyn ") + c.GameObject.Name; names[k] = names.GetValueOrDefault(k) + 1; }
            foreach (var (k, n) in names.OrderByDescending(p => p.Value).Take(25)) report.Note($"    {n,5} {k}");
        }
        bool counting = Environment.GetEnvironmentVariable("PROFILE_COUNT") is not null;
        // Reflection returns the list object itself, not a copy, so the counts taken during play
        // follow its changes.
        var colliders = (System.Collections.IList)typeof(PhysicsWorld).GetField("_colliders", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world.Physics)!;
        var bodies = (System.Collections.IList)typeof(PhysicsWorld).GetField("_bodies", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world.Physics)!;
        var ball = world.FindObjectOfType<Player>();
        long lastFixed = 0, lastRender = 0;
        using var listener = new AllocationListener();
        int frames = 0;
        long total = Stopwatch.GetTimestamp();
        while (State() == Main.GameState.Playing && frames < 60 * 60)
        {
            world.Step(PlayedLevel.Frame);
            frames++;
            if (counting && frames % 60 == 0)
            {
                int triggers = 0, kinematic = 0;
                foreach (Collider c in colliders) if (c.IsTrigger) triggers++;
                foreach (Rigidbody b in bodies) if (b.IsKinematic) kinematic++;
                // Subtracting the totals saved 60 frames ago gives the last second's average.
                // Indices 4 and 9 are positions in world.Phases, so reordering the phases means
                // changing them here and in the two saves below.
                report.Note($"    t={frames / 60,3}s fixed {(spent[4] - lastFixed) * 1000.0 / Stopwatch.Frequency / 60,7:0.000} ms/frame, render {(spent[9] - lastRender) * 1000.0 / Stopwatch.Frequency / 60,7:0.000}; " +
                            $"bodies {bodies.Count} ({kinematic} kinematic), colliders {colliders.Count} ({triggers} triggers), ball z {ball?.Transform.Position.Z:0}");
                lastFixed = spent[4];
                lastRender = spent[9];
            }
        }
        double totalMs = Stopwatch.GetElapsedTime(total).TotalMilliseconds;
        for (int i = 0; i < phases.Length; i++) field.SetValue(phases[i], originals[i]);
        // Covers the whole loop, timers and counting included: 1,800 frames in 300 ms are 30 s of
        // play, or 100x.
        report.Note($"level {level}: {frames} frames in {totalMs:0} ms ({frames * PlayedLevel.Frame * 1000 / totalMs:0}x real time)");
        for (int i = 0; i < phases.Length; i++)
            report.Note($"  {phases[i].Name,-12} {spent[i] * 1000.0 / Stopwatch.Frequency / frames,8:0.0000} ms/frame {allocated[i] / frames,6} B/frame");
        foreach (var (key, bytes) in listener.Bytes.OrderByDescending(p => p.Value).Take(30))
            report.Note($"  alloc ~{bytes / frames,7} B/frame  {key}");
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, long> Bytes = new();
        /// <summary>
        /// The system's thread id, because OSThreadId in the events is one and managed ids are
        /// numbered separately. Taken at construction, so the listener must be created on the
        /// thread that steps the world.
        /// </summary>
        private readonly long _mainThread = gettid();

        [System.Runtime.InteropServices.DllImport("libc")]
        private static extern int gettid();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Allocation ticks are raised only at Verbose; a lower level would leave the table
            // empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
            string type = e.Payload![e.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
            // A tick comes once per batch of allocated bytes, not per object, and the whole batch
            // is credited to the type that triggered it. Totals are therefore estimates, and
            // rarely allocated types may not appear.
            long amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")]);
            string key = $"{type} ({(e.OSThreadId == _mainThread ? "main" : "thread " + e.OSThreadId)})";
            lock (Bytes) Bytes[key] = Bytes.GetValueOrDefault(key) + amount;
        }
    }
}
