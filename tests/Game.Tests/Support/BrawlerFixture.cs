/*
 * Supplies fighters and a ground plane for brawler tests. The presets and the fighter template are
 * built on first use and kept in static fields for later tests, while Fighter instantiates a new
 * controller from the template on each call, places it and then initialises it with the chosen
 * preset's assets.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>Real fighters from the brawler content on a ground plane, initialised with their colouring presets.</summary>
public static class BrawlerFixture
{
    private static CharacterColoringPresetScriptableObject? s_presets;
    private static ParticipantController? s_template;

    public static CharacterColoringPresetScriptableObject Presets => s_presets ??= BrawlerContent.CreateColoringPresets();

    public static ParticipantController Template => s_template ??= BrawlerContent.CreateFighterTemplate("Fighter");

    public static GameObject Ground()
    {
        BrawlerContent.ConfigureLayers();
        return HeadlessWorld.Ground(40f);
    }

    public static ParticipantController Fighter(Vector3 position, Constants.CharacterColorings coloring, float reinforce = 1f)
    {
        var controller = EngineObject.Instantiate(Template);
        controller.Transform.Position = position;
        // The colouring must have a preset; a null result would throw on the next line.
        var preset = Presets.GetCharacterColoringPreset(coloring)!;
        controller.Initialize(preset.HeadVoxelProxyBlockPrefab, preset.DestructibleVoxelPartsMaterial, preset.DestructibleVoxelParticle, reinforce);
        return controller;
    }
}
