using System.Numerics;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// Headless fixed steps of the brawler: four fighters standing toe to toe with their arms swinging, and the
/// full arena brawl from its start (pushes, hits, lumps breaking, flying back and re-attaching, falls),
/// with the code compiled ahead as the app does.
/// </summary>
public sealed class BrawlerBench : IBenchmark
{
    public string Name => "brawler";
    public string Description => "four brawler fighters: standing and swinging, and the arena brawl (one 0.02 s step per frame)";

    private sealed class Stepper : Behaviour
    {
        public readonly List<ParticipantController> Fighters = new();

        protected override void FixedUpdate()
        {
            foreach (var f in Fighters)
            {
                f.ControlCharacter!.SetIsAttacking(true);
                f.ManualFixedUpdate();
            }
        }
    }

    public void Run(BenchReport report)
    {
        // Loaded as the app loads a scene: code compiled ahead.
        CodeWarmup.Prepare(typeof(BrawlerContent).Assembly, typeof(World).Assembly, typeof(Jitter2.World).Assembly);
        using (var world = new World(1))
        {
            BrawlerContent.ConfigureLayers();
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            var presets = BrawlerContent.CreateColoringPresets();
            var template = BrawlerContent.CreateFighterTemplate("Fighter");
            var stepper = new GameObject("Stepper").AddComponent<Stepper>();
            var colorings = new[] { Constants.CharacterColorings.Red, Constants.CharacterColorings.Blue, Constants.CharacterColorings.Green, Constants.CharacterColorings.Yellow };
            for (int i = 0; i < 4; i++)
            {
                var f = EngineObject.Instantiate(template);
                f.Transform.Position = new Vector3(i % 2 == 0 ? -0.7f : 0.7f, 0f, i < 2 ? -4f : 4f);
                var preset = presets.GetCharacterColoringPreset(colorings[i])!;
                f.Initialize(preset.HeadVoxelProxyBlockPrefab, preset.DestructibleVoxelPartsMaterial, preset.DestructibleVoxelParticle, 1000f);
                f.currentMoveDirection = new Vector3(i % 2 == 0 ? 1f : -1f, 0f, 0f);
                stepper.Fighters.Add(f);
            }
            // Reinforced lumps never break here: this is the steady cost of four whole fighters.
            report.Measure("standing and swinging (4 fighters)", () => world.Step(0.02f), warmup: 100, iterations: 1000);
        }
        using (var world = new World(1))
        {
            var arena = BrawlerScene.Build(world);
            report.Measure("arena brawl, first 6 s (4 fighters)", () => world.Step(0.02f), warmup: 0, iterations: 300);
            report.Note($"fighters standing after 6 s: {arena.LivingCharacters.Count}");
        }
    }
}
