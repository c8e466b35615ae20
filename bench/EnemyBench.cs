using System.Diagnostics;
using System.Numerics;
using ActiveRagdoll;
using Engine;
using Game;
using MeshVoxelization;
using Utilities;

namespace Bench;

/// <summary>
/// A level's worth of voxel enemies, headless: three enemies standing on a track. Times the steady frame
/// (one fixed step, the twins' animation and the drives of 48 jointed bodies) and checks that it allocates
/// nothing; then shatters the enemies one by one (a head hit: the critical bone kills the body, every joint
/// breaks and some hundred lumps become bodies) and reports the worst frame of each collapse.
/// </summary>
public sealed class EnemyBench : IBenchmark
{
    public string Name => "enemies";
    public string Description => "three voxel enemies: steady fixed step, allocation, and the worst step of a shatter";

    public void Run(BenchReport report)
    {
        // The game compiles its code while loading; without that the first shatter pays for compilation.
        if (Environment.GetEnvironmentVariable("BENCH_COLD") != "1")
        {
            var prepare = Stopwatch.StartNew();
            int methods = CodeWarmup.Prepare(typeof(VoxelCharacter).Assembly) + CodeWarmup.Prepare(typeof(World).Assembly) +
                          CodeWarmup.Prepare(typeof(Jitter2.World).Assembly);
            report.Note($"compiled {methods} methods ahead in {prepare.Elapsed.TotalMilliseconds:0} ms (BENCH_COLD=1 skips it)");
        }
        using var world = new World(seed: 7);
        var services = new GameObject("Services").AddComponent<ServiceLocator>();
        var physicsRoot = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        services.Register<PhysicsRoot>(physicsRoot, allowOverride: true);
        var ground = new GameObject("Track").AddComponent<BoxCollider>();
        ground.Center = new Vector3(0f, -0.5f, 20f);
        ground.Size = new Vector3(8f, 1f, 60f);

        var level = new GameObject("Level");
        var enemies = new List<VoxelCharacter>();
        // The first enemy stands aside: its shatter runs the break paths for the first time (JIT included).
        foreach (var (x, z) in new[] { (30f, 40f), (-1.5f, 10f), (1.5f, 12f), (0f, 15f) })
            enemies.Add(EnemyContent.CreateSpawner(level.Transform, new Vector3(x, 0f, z)).Initialize()!);
        for (int i = 0; i < 100; i++) world.Step(0.02f);

        var cold = enemies[0];
        enemies.RemoveAt(0);
        var steady = report.Measure("frame with 3 standing enemies", () => world.Step(0.02f), warmup: 500, iterations: 1000);
        report.Note($"steady: {steady.BytesPerIteration:0.0} bytes allocated per fixed step");

        // In play the first contact usually breaks a lump or two before any body dies.
        var sw = Stopwatch.StartNew();
        var lump = cold.DestructibleVoxelRagdoll!.DestructibleVoxelSkinnedMesh!.VoxelBones.Single(b => b.Name == "Chest").VoxelParts[0];
        cold.ApplyDamageToParts(lump.WorldCenterPosition + new Vector3(0f, 0f, -1f), lump, 10000f);
        world.Step(0.02f);
        report.Note($"first lump broken in the process (cold code paths): {sw.Elapsed.TotalMilliseconds:0.000} ms");
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        sw.Restart();
        Shatter(cold);
        world.Step(0.02f);
        report.Note($"first shatter in the process, after that: {sw.Elapsed.TotalMilliseconds:0.000} ms");
        for (int i = 0; i < 100; i++) world.Step(0.02f);
        double worst = 0, hitFrame = 0;
        foreach (var enemy in enemies)
        {
            sw.Restart();
            Shatter(enemy);
            double hit = sw.Elapsed.TotalMilliseconds;
            world.Step(0.02f);
            sw.Stop();
            report.Note($"hit frame of enemy {enemies.IndexOf(enemy) + 1}: {sw.Elapsed.TotalMilliseconds:0.000} ms (the hit's breaks {hit:0.000} ms, the step after {sw.Elapsed.TotalMilliseconds - hit:0.000} ms)");
            hitFrame = Math.Max(hitFrame, sw.Elapsed.TotalMilliseconds);
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            for (int i = 0; i < 100; i++)
            {
                sw.Restart();
                world.Step(0.02f);
                sw.Stop();
                worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            }
        }
        report.Note($"shatter: worst frame of the hit {hitFrame:0.000} ms, worst frame of the hit and the 2 s after it {worst:0.000} ms (bar: 8 ms)");
        var loose = physicsRoot.GetComponentsInChildren<Rigidbody>().Length;
        report.Note($"after the shatters: {loose} loose bodies under the physics root");
    }

    /// <summary>A head hit: the critical bone goes and the whole body with it.</summary>
    private static void Shatter(VoxelCharacter enemy)
    {
        var head = enemy.DestructibleVoxelRagdoll!.ActiveRagdollJoints.Single(j => j.Name == "Head");
        enemy.ApplyDamageToJoint(head.WorldPosition + new Vector3(0f, 0f, -1f), head, 10000f);
    }
}
