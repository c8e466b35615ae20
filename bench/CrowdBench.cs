using System.Numerics;
using Engine;
using Game;
using GPUAnimationBaker;

namespace Bench;

/// <summary>
/// 1,000 crowd figures running the same clip, side by side in one run: skinned on the processor (animator
/// plus skinning per frame), played from the baked data per renderer, and played from the baked data in
/// one instanced draw. Headless frames with the render system collecting draws, so the figures are the
/// engine's per-frame cost of each way (the window's vertex shading comes on top of all three).
/// </summary>
public sealed class CrowdBench : IBenchmark
{
    private const int Figures = 1000;

    public string Name => "crowd";
    public string Description => "1,000 running figures: processor skinning vs baked playback (per renderer, instanced)";

    public void Run(BenchReport report)
    {
        var data = CrowdContent.LoadData() ?? throw new InvalidOperationException("baked crowd data is missing");
        var cpu = Measure(report, "processor skinning (animator + skinning)", _ => SkinnedCrowd());
        var perRenderer = Measure(report, "baked playback, one renderer per figure", _ => BakedCrowd(data));
        var instanced = Measure(report, "baked playback, instanced", _ => InstancedCrowd(data), checkInstancing: true);
        report.Note($"processor skinning / baked per renderer: {cpu.MedianMs / perRenderer.MedianMs:0.0}x (bar: at least 5x)");
        report.Note($"processor skinning / baked instanced:    {cpu.MedianMs / instanced.MedianMs:0.0}x (bar: at least 5x)");
        var standing = Measure(report, "three crowds of 100 standing, physics on", _ => StandingCrowds(data), count: 300);
        report.Note($"steady-state allocation with crowds: {standing.BytesPerIteration:0.0} B per frame (bar: none; the physics step alone accounts for what shows here)");
    }

    /// <summary>Three crowds of 100 crowd characters (bodies, trigger colliders, baked players) on a ground, as a level places them.</summary>
    private static void StandingCrowds(GPUAnimationDataScriptableObject data)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 20f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 60f);
        var template = CrowdContent.CreateCharacterTemplate(data);
        int layer = Layers.NameToLayer("Character");
        Physics.IgnoreLayerCollision(layer, layer, true);
        for (int crowd = 0; crowd < 3; crowd++)
            for (int i = 0; i < 100; i++)
            {
                var character = EngineObject.Instantiate(template);
                var c = GameRandom.InsideUnitCircle * 4f;
                character.Transform.Position = new Vector3(c.X, 0f, 10f + crowd * 12f + c.Y);
                character.Initialize(true);
            }
    }

    private static BenchReport.Figures Measure(BenchReport report, string label, Action<World> build, bool checkInstancing = false, int count = Figures)
    {
        using var world = new World(1);
        var system = RenderSystem.Install(world);
        Stage();
        build(world);
        var figures = report.Measure($"{label} ({count})", () => world.Step(1f / 60f), warmup: 60, iterations: 300);
        var frame = system.LastFrame;
        report.Note($"last frame: {frame.MeshDraws} mesh draws, {frame.InstancedDraws} instanced draws of {frame.Instances} instances");
        if (checkInstancing && frame.InstancedDraws != 1) report.Note("FAILED: instanced playback must draw in one instanced call per frame");
        return figures;
    }

    private static void Stage()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 12f, -25f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));
        new GameObject("Light").AddComponent<Light>();
    }

    /// <summary>Figures on a 40 × 25 grid in front of the camera, facing it.</summary>
    private static Vector3 Spot(int i) => new((i % 40 - 19.5f) * 0.6f, 0f, i / 40 * 0.8f);

    private static void SkinnedCrowd()
    {
        var template = CrowdHumanoid.CreateSourceTemplate(out _);
        var material = new Material { Name = "Skinned" };
        template.GetComponentInChildren<SkinnedMeshRenderer>(true)!.SharedMaterial = material;
        for (int i = 0; i < Figures; i++)
        {
            var go = EngineObject.Instantiate(template);
            go.Transform.SetPositionAndRotation(Spot(i), MathEx.Euler(0f, 180f, 0f));
            go.GetComponent<Animator>()!.Play("Run", 0, GameRandom.Value);
        }
    }

    private static void BakedCrowd(GPUAnimationDataScriptableObject data)
    {
        var template = CrowdContent.CreateFigureTemplate("Figure", data, out _);
        for (int i = 0; i < Figures; i++)
        {
            var go = EngineObject.Instantiate(template);
            go.Transform.SetPositionAndRotation(Spot(i), MathEx.Euler(0f, 180f, 0f));
            var player = go.GetComponent<GPUAnimationController>()!;
            player.Initialize();
            player.PlayAnimation("Run");
            player.SetAnimationOffset(GameRandom.Value);
            player.UpdateMaterialVector(ColorPalette.PropertyName, ColorPalette.Random());
        }
    }

    private static void InstancedCrowd(GPUAnimationDataScriptableObject data)
    {
        var template = GameObject.CreateTemplate("Instanced");
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        var player = template.AddComponent<GPUAnimationControllerMeshInstanced>();
        player._gpuAnimationDataScriptableObject = data;
        player._instancedMesh = data.GPUAnimationMeshLODSettings[0].LODMesh;
        player._instancedMaterial = data.RuntimeMaterial;
        player._instancedNum = Figures;
        EngineObject.Instantiate(player).PlayAnimation("Run");
    }
}
