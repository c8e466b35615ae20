using System.Diagnostics;
using Game;

namespace Bench;

/// <summary>
/// The levels as the player gets them (<see cref="PlayedLevel"/>: built by the app's <see cref="RunnerGame.Build"/>
/// with crowds, enemies, sound and analytics), headless as the app runs them (60 Hz frames, the autoplay bot
/// steering), played one after another in one world from level 1 to level 8 as a player plays them. For
/// each level, over its playing frames (from the first playing frame to the frame it is cleared or failed):
/// how much faster than real time it runs and what it allocates per frame, counted process-wide (every
/// thread) as well as on the main thread. First the steady frames while the ball rolls between events.
/// Beside each level, how fast the host ran meanwhile (<see cref="HostSpeed"/>, sampled every half second
/// of play, outside the level's time) and the level's time in units of that reference, which compares builds
/// where the raw speed scatters with the host.
/// </summary>
public sealed class RunnerBench : IBenchmark
{
    private const int Levels = 8;

    public string Name => "runner";
    public string Description => "levels 1-8 played in sequence as the player gets them, headless with the bot: steady allocation, per-level speed and allocation";

    public void Run(BenchReport report)
    {
        using (var world = PlayedLevel.Start(0, null, out _))
        {
            // Level 1 from 1 s to 3.5 s: the ball rolls and steers towards the first pair (z = 40) but touches nothing.
            for (int i = 0; i < 60; i++) world.Step(PlayedLevel.Frame);
            report.Measure("steady fixed step + frame, ball rolling (0.02 s frames)", () => world.Step(0.02f), warmup: 10, iterations: 50);
            report.Measure("steady frame, ball rolling (60 Hz frames)", () => world.Step(PlayedLevel.Frame), warmup: 0, iterations: 60);
        }

        using (var world = PlayedLevel.Start(0, null, out _))
        {
            var main = PlayedLevel.FindMain(world);
            Main.GameState State() => main.GameStateMachine?.CurrentState ?? Main.GameState.None;
            // Made ready before the first level, so that the reference work's table is not counted as the game's.
            HostSpeed.ReferenceMs();
            for (int level = 1; level <= Levels; level++)
            {
                int guard = 0;
                while (State() != Main.GameState.Playing && guard++ < 600) world.Step(PlayedLevel.Frame);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long processBefore = GC.GetTotalAllocatedBytes(true);
                long ticks = 0;
                int frames = 0;
                double worst = 0;
                double reference = 0;
                int references = 0;
                while (State() == Main.GameState.Playing && frames < 60 * 60)
                {
                    if (frames % 30 == 0)
                    {
                        reference += HostSpeed.ReferenceMs();
                        references++;
                    }
                    long start = Stopwatch.GetTimestamp();
                    world.Step(PlayedLevel.Frame);
                    long spent = Stopwatch.GetTimestamp() - start;
                    ticks += spent;
                    worst = Math.Max(worst, spent * 1000.0 / Stopwatch.Frequency);
                    frames++;
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                long processBytes = GC.GetTotalAllocatedBytes(true) - processBefore;
                double ms = ticks * 1000.0 / Stopwatch.Frequency;
                double gameSeconds = frames * PlayedLevel.Frame;
                report.Note($"level {level}: {gameSeconds:0.0} s of play in {ms:0} ms = {gameSeconds * 1000.0 / ms:0}x real time (bar: 100x), " +
                            $"worst frame {worst:0.0} ms; {(double)processBytes / frames:0} B per frame process-wide (bar: 256), " +
                            $"{(double)bytes / frames:0} on the main thread ({State()}); host reference {reference / references:0.000} ms, " +
                            $"level = {ms * references / reference:0} references");
            }
        }
    }
}
