using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;
using MeshVoxelization;
using Utilities;

namespace Bench;

/// <summary>
/// Preparing a solid 32 x 32 x 32 voxel model into a destructible mesh, and the frames of a 200-part wall
/// collapsing all at once on a ground (headless: one fixed step and the frame callbacks per frame).
/// </summary>
public sealed class VoxelBench : IBenchmark
{
    public string Name => "voxels";
    public string Description => "prepare a 32^3 voxel model; frames of a 200-part wall collapsing at once";

    private sealed class Collapser : Behaviour
    {
        public DestructibleVoxelMesh Mesh = null!;
        public bool Go;

        // The ball and timers break parts inside the fixed step; so does this.
        protected override void FixedUpdate()
        {
            if (!Go) return;
            Go = false;
            Mesh.Dead();
        }
    }

    public void Run(BenchReport report)
    {
        using (new World(1))
        {
            var solid = SolidModel(32, 32, 32);
            int parts = 0;
            report.Measure("prepare 32x32x32 solid model", () =>
            {
                var template = DestructibleVoxelMeshPreparer.Prepare(solid, new VoxelPreparationSettings(), new Material());
                parts = template.GetComponent<DestructibleVoxelStaticMesh>()!.PartsCount;
            }, warmup: 2, iterations: 10);
            report.Note($"{solid.Voxels.Count} voxels into {parts} parts");
        }

        // As the scenes ship (the parts' layer ignores itself), then with the lumps colliding with each other too.
        Collapse(report, partsCollide: false);
        Collapse(report, partsCollide: true);
    }

    private static void Collapse(BenchReport report, bool partsCollide)
    {
        var worst = new List<double>();
        var medians = new List<double>();
        int wallParts = 0;
        var settings = new VoxelPreparationSettings
        {
            PartsAttributes = new DestructibleVoxelPartsAttributes { TagName = VoxelContent.PartsTagName, LayerId = VoxelContent.PartsLayer },
        };
        // The first runs warm the code up (the JIT's tiers swap in mid-run and stall a frame) and are not counted.
        const int warmUpRuns = 4;
        for (int run = 0; run < warmUpRuns + 5; run++)
        {
            using var world = new World(run + 1);
            if (!partsCollide) Physics.IgnoreLayerCollision(VoxelContent.PartsLayer, VoxelContent.PartsLayer);
            // The level registers its physics root; broken parts go under it.
            var services = new GameObject("Services").AddComponent<ServiceLocator>();
            services.Register<PhysicsRoot>(new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>(), allowOverride: true);
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            var wall = DestructibleVoxelMeshPreparer.Prepare(SolidModel(34, 18, 2), settings, new Material());
            var instance = EngineObject.Instantiate(wall);
            var mesh = instance.GetComponent<DestructibleVoxelStaticMesh>()!;
            wallParts = mesh.VoxelParts.Count;
            var collapser = new GameObject("Collapser").AddComponent<Collapser>();
            collapser.Mesh = mesh;
            for (int i = 0; i < 30; i++) world.Step(0.02f);

            GC.Collect();
            collapser.Go = true;
            var frames = new double[200];
            var sw = new Stopwatch();
            for (int i = 0; i < frames.Length; i++)
            {
                sw.Restart();
                world.Step(0.02f);
                frames[i] = sw.Elapsed.TotalMilliseconds;
            }
            if (run < warmUpRuns) continue;
            worst.Add(frames.Max());
            Array.Sort(frames);
            medians.Add(frames[frames.Length / 2]);
        }
        report.Note($"collapse of a {wallParts}-part wall, parts {(partsCollide ? "colliding with" : "passing through")} each other, 200 frames from the collapse, 5 runs:");
        report.Note($"  worst frame per run (ms): {string.Join(", ", worst.Select(w => w.ToString("0.00")))}");
        report.Note($"  median frame per run (ms): {string.Join(", ", medians.Select(m => m.ToString("0.00")))}");
    }

    private static VoxelModel SolidModel(int sx, int sy, int sz)
    {
        var model = new VoxelModel("Solid", sx, sy, sz);
        model.Palette[1] = Color.FromHex("#D9543A");
        model.Palette[2] = Color.FromHex("#F4E7CF");
        for (int y = 0; y < sy; y++)
            for (int z = 0; z < sz; z++)
                for (int x = 0; x < sx; x++)
                    model.Add(x, y, z, (byte)((x / 4 + y / 2) % 2 + 1));
        return model;
    }
}
