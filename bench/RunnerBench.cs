using System.Diagnostics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// The runner through <see cref="Main"/>, headless as the app runs it (headless render backend, 60 Hz frames,
/// the autoplay bot steering): allocation of the steady fixed step and frame while the ball rolls between
/// events, allocation per frame over a whole level with its gates and enemies, and how much faster than
/// real time a whole level runs.
/// </summary>
public sealed class RunnerBench : IBenchmark
{
    private const float Frame = 1f / 60f;

    public string Name => "runner";
    public string Description => "runner frames through Main with the autoplay bot: steady allocation, whole-level speed";

    public void Run(BenchReport report)
    {
        // Loaded as the app loads the runner: code compiled ahead and an enemy shatter rehearsed.
        CodeWarmup.Prepare(typeof(Main).Assembly, typeof(World).Assembly, typeof(Jitter2.World).Assembly);
        MeshVoxelization.EnemyRehearsal.Run();

        using (var world = Start(levelIndex: 0))
        {
            // Level 1 from 1 s to 3.5 s: the ball rolls and steers towards the first pair (z = 40) but touches nothing.
            for (int i = 0; i < 30; i++) world.Step(Frame);
            report.Measure("steady fixed step + frame, ball rolling (0.02 s frames)", () => world.Step(0.02f), warmup: 10, iterations: 50);
            report.Measure("steady frame, ball rolling (60 Hz frames)", () => world.Step(Frame), warmup: 0, iterations: 60);
        }

        foreach (int level in Enumerable.Range(0, 8))
        {
            using var world = Start(level);
            var main = World.Current.FindObjectOfType<Main>()!;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            int frames = 0;
            double worst = 0;
            while (main.GameStateMachine!.CurrentState != Main.GameState.Completed && frames < 60 * 60)
            {
                long start = Stopwatch.GetTimestamp();
                world.Step(Frame);
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                frames++;
            }
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double gameSeconds = frames * Frame;
            report.Note($"level {level + 1}: {gameSeconds:0.0} s of play in {watch.Elapsed.TotalMilliseconds:0} ms = " +
                        $"{gameSeconds * 1000.0 / watch.Elapsed.TotalMilliseconds:0}x real time, worst frame {worst:0.0} ms; {(double)bytes / frames:0} B per frame over the level " +
                        $"({main.GameStateMachine.CurrentState})");
        }
    }

    private static World Start(int levelIndex)
    {
        Prefs.Use(new PreferenceStore());
        Prefs.SetString(SaveData.SAVE_DATA_KEY, $"{{\"LevelIndex\":{levelIndex}}}");
        var world = new World(1);
        RenderSystem.Install(world, new HeadlessBackend());
        world.Input.Source = new AutoplayBot();
        // Content is built once a world exists (the enemy templates need one) and kept for the next worlds.
        RunnerScene.Build();
        // Into the level: loading, playing, the first gate pair still ahead.
        for (int i = 0; i < 30; i++) world.Step(Frame);
        return world;
    }
}
