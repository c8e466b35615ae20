using System.Numerics;
using Engine;
using Game;
using GPUAnimationBaker;

namespace Bench;

/// <summary>
/// 1,000 crowd figures running the same clip, side by side in one run: skinned on the processor (animator
/// plus skinning per frame), played from the baked data per renderer, and played from the baked data in
/// one instanced draw. Headless frames with the render system collecting draws give the main thread's
/// per-frame cost of each way; with a display the same three scenes are then drawn in a 540x960 window,
/// where the vertex shading of the software renderer comes on top. Then the runner with crowds as levels
/// place them, for their per-frame cost and allocation.
/// </summary>
public sealed class CrowdBench : IBenchmark
{
    private const int Figures = 1000;

    public string Name => "crowd";
    public string Description => "1,000 running figures: processor skinning vs baked playback (per renderer, instanced); a runner level with crowds";

    public void Run(BenchReport report)
    {
        var data = CrowdContent.LoadData() ?? throw new InvalidOperationException("baked crowd data is missing");
        var cpu = Measure(report, "processor skinning (animator + skinning)", SkinnedCrowd);
        var perRenderer = Measure(report, "baked playback, one renderer per figure", () => BakedCrowd(data));
        var instanced = Measure(report, "baked playback, instanced", () => InstancedCrowd(data), checkInstancing: true);
        report.Note($"main thread, processor skinning / baked per renderer: {cpu.MedianMs / perRenderer.MedianMs:0.0}x (bar: at least 10x)");
        report.Note($"main thread, processor skinning / baked instanced:    {cpu.MedianMs / instanced.MedianMs:0.0}x (bar: at least 10x)");
        Drawn(report, data);
        RunnerLevel(report);
    }

    /// <summary>The three scenes drawn in a window (with the swap): what a frame of each costs on screen.</summary>
    private static void Drawn(BenchReport report, GPUAnimationDataScriptableObject data)
    {
        if (report.SkippedWithoutDisplay("drawn frames")) return;
        using var window = GameWindow.Open(new WindowOptions { Width = 540, Height = 960, Hidden = true, Title = "bench" });
        if (window is null) return;
        var cpu = Measure(report, "drawn: processor skinning", SkinnedCrowd, window.Backend);
        var perRenderer = Measure(report, "drawn: baked playback, one renderer per figure", () => BakedCrowd(data), window.Backend);
        var instanced = Measure(report, "drawn: baked playback, instanced", () => InstancedCrowd(data), window.Backend, checkInstancing: true);
        report.Note($"drawn frame ({window.Width}x{window.Height}): processor skinning {cpu.MedianMs:0.0} ms, baked per renderer {perRenderer.MedianMs:0.0} ms, " +
            $"baked instanced {instanced.MedianMs:0.0} ms");
    }

    /// <summary>
    /// The runner scene over one straight level with three crowds of the default 100 on the track ahead:
    /// frames while the ball rolls towards them (the crowds standing, in view), against the same level
    /// without crowds, so the difference is what the crowds cost; then frames of the ball ploughing
    /// through them (deaths, trails, bursts).
    /// </summary>
    private static void RunnerLevel(BenchReport report)
    {
        var file = new LevelFile { Goal = 390f, Track = { new LevelFile.TrackSegment { From = 0f, To = 400f } } };
        var bare = RunnerFrames(report, "runner level, no crowds, ball rolling", file, crowds: false, from: 120, frames: 300);
        for (int i = 0; i < 3; i++) file.Crowds.Add(new LevelFile.Crowd { Position = [0f, 0f, 80f + 20f * i], Size = [8f, 6f], Count = 100 });
        // From frame 120: the physics' contact lists take their full size once, when the standing bodies fall asleep.
        var standing = RunnerFrames(report, "runner level, three crowds of 100 standing", file, crowds: true, from: 120, frames: 300);
        report.Note($"the crowds' share of a steady frame: {standing.MedianMs - bare.MedianMs:0.000} ms, " +
            $"{standing.BytesPerIteration - bare.BytesPerIteration:0.0} B per frame (bar: 0 B)");
        RunnerFrames(report, "runner level, ball ploughing through the crowds", file, crowds: true, from: 430, frames: 180);
    }

    private static BenchReport.Figures RunnerFrames(BenchReport report, string label, LevelFile file, bool crowds, int from, int frames)
    {
        Prefs.Use(new PreferenceStore());
        using var world = new World(1);
        var system = RenderSystem.Install(world);
        var placements = crowds ? LevelPlacements.CrowdsOnly : LevelPlacements.None;
        EngineObject.Instantiate(RunnerScene.CreateTemplate(RunnerContent.Register([("bench", file)], placements)));
        for (int i = 0; i < from; i++) world.Step(1f / 60f);
        var figures = report.Measure($"{label} ({frames} frames)", () => world.Step(1f / 60f), warmup: 0, iterations: frames);
        var frame = system.LastFrame;
        report.Note($"last frame: {frame.MeshDraws} mesh draws, {frame.InstancedDraws} instanced draws of {frame.Instances} instances, " +
            $"{world.FindObjectsOfType<CrowdCharacter>().Count(c => c.IsDead)} members dead");
        return figures;
    }

    private static BenchReport.Figures Measure(BenchReport report, string label, Action build, IRenderBackend? backend = null,
        bool checkInstancing = false)
    {
        using var world = new World(1);
        var system = RenderSystem.Install(world, backend ?? new HeadlessBackend());
        Stage();
        build();
        var figures = report.Measure($"{label} ({Figures})", () => world.Step(1f / 60f), warmup: 60, iterations: 300);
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
