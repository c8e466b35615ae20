using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;
using MeshVoxelization;
using Utilities;

namespace Bench;

/// <summary>
/// A level's worth of voxel enemies, headless: three enemies standing on a track. Times the steady frame
/// (one fixed step, the twins' animation and the drives of 48 jointed bodies) and checks that it allocates
/// nothing; then breaks a lump off the first and shatters the enemies one by one (a head hit: the critical
/// bone kills the body, every joint breaks and some seventy lumps become bodies), reporting each hit frame
/// and the worst frame of the hit and the two seconds after it. Loading is done as the game does it: code
/// compiled ahead and a rehearsed shatter (BENCH_COLD=1 skips both, to show what they save).
/// </summary>
public sealed class EnemyBench : IBenchmark
{
    private const float Step = 0.02f;
    private const float Overwhelming = 10000f;

    public string Name => "enemies";
    public string Description => "three voxel enemies: steady fixed step, allocation, and the worst step of a shatter";

    public void Run(BenchReport report)
    {
        if (Environment.GetEnvironmentVariable("BENCH_COLD") != "1")
        {
            var prepare = Stopwatch.StartNew();
            int methods = CodeWarmup.Prepare(typeof(VoxelCharacter).Assembly, typeof(World).Assembly, typeof(Jitter2.World).Assembly);
            report.Note($"loading: compiled {methods} methods ahead in {prepare.Elapsed.TotalMilliseconds:0} ms");
            prepare.Restart();
            EnemyRehearsal.Run();
            report.Note($"loading: rehearsed a shatter (enemy template built on the way) in {prepare.Elapsed.TotalMilliseconds:0} ms");
        }
        else report.Note("cold: nothing compiled ahead, no rehearsal");

        using var world = new World(seed: 7);
        var services = new GameObject("Services").AddComponent<ServiceLocator>();
        var physicsRoot = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        services.Register<PhysicsRoot>(physicsRoot, allowOverride: true);
        var ground = new GameObject("Track").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, -0.5f, 20f);
        ground.Size = new Vector3(8f, 1f, 60f);

        var level = new GameObject("Level");
        var enemies = new List<VoxelCharacter>();
        foreach (var (x, z) in new[] { (-1.5f, 10f), (1.5f, 12f), (0f, 15f) })
            enemies.Add(EnemyContent.CreateSpawner(level.Transform, new Vector3(x, 0f, z)).Initialize()!);
        for (int i = 0; i < 100; i++) world.Step(Step);

        var steady = report.Measure("frame with 3 standing enemies", () => world.Step(Step), warmup: 500, iterations: 1000);
        report.Note($"steady: {steady.BytesPerIteration:0.0} bytes allocated per fixed step");

        // In play the first contact usually breaks a lump or two before any body dies.
        var sw = Stopwatch.StartNew();
        var first = enemies[0];
        var lump = first.DestructibleVoxelRagdoll!.DestructibleVoxelSkinnedMesh!.VoxelBones.Single(b => b.Name == "Chest").VoxelParts[0];
        first.ApplyDamageToParts(lump.WorldCenterPosition + new Vector3(0f, 0f, -1f), lump, Overwhelming);
        world.Step(Step);
        report.Note($"first lump broken in the process: {sw.Elapsed.TotalMilliseconds:0.000} ms");
        for (int i = 0; i < 10; i++) world.Step(Step);

        double worst = 0, worstHit = 0;
        for (int e = 0; e < enemies.Count; e++)
        {
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
            sw.Restart();
            EnemyRehearsal.Shatter(enemies[e]);
            double hit = sw.Elapsed.TotalMilliseconds;
            world.Step(Step);
            sw.Stop();
            double frame = sw.Elapsed.TotalMilliseconds;
            report.Note($"hit frame of enemy {e + 1}: {frame:0.000} ms (the hit's breaks {hit:0.000} ms, the step after {frame - hit:0.000} ms; " +
                        $"{System.Runtime.JitInfo.GetCompiledMethodCount() - jitted} methods compiled)");
            worstHit = Math.Max(worstHit, frame);
            worst = Math.Max(worst, frame);
            for (int i = 0; i < 100; i++)
            {
                sw.Restart();
                world.Step(Step);
                worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            }
        }
        report.Note($"shatter: worst hit frame {worstHit:0.000} ms, worst frame of a hit and the 2 s after it {worst:0.000} ms (bar: 8 ms)");
        report.Note($"after the shatters: {physicsRoot.GetComponentsInChildren<Rigidbody>().Length} loose bodies under the physics root");
    }
}
