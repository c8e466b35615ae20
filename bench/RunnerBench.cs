using System.Diagnostics;
using Game;

namespace Bench;

/// <summary>
/// The levels as the player gets them (<see cref="PlayedLevel"/>: built by the app's <see cref="RunnerGame.Build"/>
/// with crowds, enemies, sound and analytics), headless as the app runs them (60 Hz frames, the autoplay bot
/// steering): allocation of steady frames while the ball rolls between events, and, for each level, how much
/// faster than real time the whole level runs and what it allocates per frame, counted process-wide
/// (every thread) as well as on the main thread. Arguments after the name pick levels ("runner 8").
/// </summary>
public sealed class RunnerBench : IBenchmark
{
    public string Name => "runner";
    public string Description => "levels as played (crowds, enemies, sound, analytics), headless with the bot: steady allocation, whole-level speed";

    public void Run(BenchReport report)
    {
        using (var world = PlayedLevel.Start(0, null, out _))
        {
            // Level 1 from 1 s to 3.5 s: the ball rolls and steers towards the first pair (z = 40) but touches nothing.
            for (int i = 0; i < 60; i++) world.Step(PlayedLevel.Frame);
            report.Measure("steady fixed step + frame, ball rolling (0.02 s frames)", () => world.Step(0.02f), warmup: 10, iterations: 50);
            report.Measure("steady frame, ball rolling (60 Hz frames)", () => world.Step(PlayedLevel.Frame), warmup: 0, iterations: 60);
        }

        foreach (int level in report.Levels(Enumerable.Range(1, 8)))
        {
            using var world = PlayedLevel.Start(level - 1, null, out _);
            var main = PlayedLevel.FindMain(world);
            // Into the level: loading, then playing with the first gate pair still ahead.
            for (int i = 0; i < 30; i++) world.Step(PlayedLevel.Frame);
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long processBefore = GC.GetTotalAllocatedBytes(true);
            var watch = Stopwatch.StartNew();
            int frames = 0;
            double worst = 0;
            while (main.GameStateMachine!.CurrentState is not (Main.GameState.Completed or Main.GameState.Failed) && frames < 60 * 60)
            {
                long start = Stopwatch.GetTimestamp();
                world.Step(PlayedLevel.Frame);
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                frames++;
            }
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long processBytes = GC.GetTotalAllocatedBytes(true) - processBefore;
            double gameSeconds = frames * PlayedLevel.Frame;
            report.Note($"level {level}: {gameSeconds:0.0} s of play in {watch.Elapsed.TotalMilliseconds:0} ms = " +
                        $"{gameSeconds * 1000.0 / watch.Elapsed.TotalMilliseconds:0}x real time (bar: 100x), worst frame {worst:0.0} ms; " +
                        $"{(double)processBytes / frames:0} B per frame process-wide (bar: 256), {(double)bytes / frames:0} on the main thread " +
                        $"({main.GameStateMachine.CurrentState})");
        }
    }
}
