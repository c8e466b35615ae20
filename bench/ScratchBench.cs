/*
 * Times steady world steps with different parts of the crowd characters switched off, so the
 * variants' figures show what each part costs. Each variant starts its own world and changes only
 * the characters found after 60 steps, then runs 10 untimed steps before measuring.
 */
using Engine;
using Game;
using GPUAnimationBaker;

namespace Bench;

public sealed class ScratchBench : IBenchmark
{
    public string Name => "scratch";
    public string Description => "scratch";

    public void Run(BenchReport report)
    {
        foreach (var variant in new[] { "none", "colliders", "players", "renderers", "bodies", "all" })
        {
            // A new world per variant keeps changes such as destroyed bodies out of the next
            // measurement.
            using var world = PlayedLevel.Start(0, null, out _);
            for (int i = 0; i < 60; i++) world.Step(PlayedLevel.Frame);
            foreach (var c in world.FindObjectsOfType<CrowdCharacter>())
            {
                if (variant is "colliders" or "all") c._collider!.Enabled = false;
                if (variant is "players" or "all") c._gpuAnimationController!.Enabled = false;
                if (variant is "renderers" or "all") c.GetComponent<MeshRenderer>()!.Enabled = false;
                if (variant is "bodies" or "all") { Engine.EngineObject.DestroyImmediate(c._rigidbody!); }
            }
            for (int i = 0; i < 10; i++) world.Step(PlayedLevel.Frame);
            report.Measure("steady " + variant, () => world.Step(PlayedLevel.Frame), warmup: 20, iterations: 100);
        }
    }
}
