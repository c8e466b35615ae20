/*
 * Builds a brawl in the given world and returns the arena that runs it. Camera, light, platform
 * and physics root come first, then the fighters are cloned from one template, initialised and
 * placed. The list goes last to BrawlerArena.Initialize, which expects initialised controllers and
 * from then on steers and steps them. Nothing is kept here between calls apart from the constant
 * fighter table.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// The brawler's playable scene: a platform over the sea where the pointer's fighter (red) brawls with
/// computer-driven fighters of other colourings.
/// </summary>
public static class BrawlerScene
{
    /// <summary>
    /// PointerDown multiplies a unit direction by this, so a full press pushes with a force of 260;
    /// it replaces the arena's default of 900.
    /// </summary>
    public const float MovePower = 260f;

    /// <summary>
    /// Order matters: entry 0 becomes the player's fighter, and a smaller fighter count drops
    /// entries from the end. The four positions average to the origin, where the camera first
    /// looks.
    /// </summary>
    private static readonly (Constants.CharacterColorings Coloring, Vector3 Position)[] Fighters =
    {
        (Constants.CharacterColorings.Red, new Vector3(-3f, 0f, 0f)),
        (Constants.CharacterColorings.Blue, new Vector3(3f, 0f, 0f)),
        (Constants.CharacterColorings.Green, new Vector3(-1f, 0f, 1.2f)),
        (Constants.CharacterColorings.Yellow, new Vector3(1f, 0f, -1.2f)),
    };

    public static BrawlerArena Build(World world) => Build(world, Fighters.Length);

    /// <summary>The scene with the first <paramref name="fighterCount"/> fighters; the first is the player's.</summary>
    public static BrawlerArena Build(World world, int fighterCount)
    {
        world.MakeCurrent();
        BrawlerContent.ConfigureLayers();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = BrawlerArena.CameraOffset;
        cameraObject.Transform.LookAt(new Vector3(0f, 0.8f, 0f));

        var lightObject = new GameObject("Light");
        lightObject.AddComponent<Light>();
        lightObject.Transform.Rotation = MathEx.LookRotation(Light.DefaultDirection);

        var box = PrimitiveMeshes.Box();
        // Without a collider, fighters drop through the sea at -2 and reach the arena's fall
        // height of -3, where they die.
        Solid("Sea", PrimitiveMeshes.Plane(200f, 200f), new Vector3(0f, -2f, 0f), Vector3.One, new Color(0.16f, 0.50f, 0.66f), collider: false);
        Solid("Arena", box, new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 5f), new Color(0.96f, 0.93f, 0.86f), collider: true);
        // The edges are only visual: with no collider they don't stop a fighter from sliding off.
        Solid("Edge Front", box, new Vector3(0f, -0.45f, -2.55f), new Vector3(12.1f, 1f, 0.12f), new Color(0.85f, 0.35f, 0.3f), collider: false);
        Solid("Edge Back", box, new Vector3(0f, -0.45f, 2.55f), new Vector3(12.1f, 1f, 0.12f), new Color(0.85f, 0.35f, 0.3f), collider: false);

        var physicsRootObject = new GameObject("PhysicsRoot");
        var physicsRoot = physicsRootObject.AddComponent<PhysicsRoot>();
        // An existing locator is reused, so the override lets this scene's physics root replace
        // one registered earlier.
        var locator = ServiceLocator.Instance ?? new GameObject("ServiceLocator").AddComponent<ServiceLocator>();
        locator.Register<PhysicsRoot>(physicsRoot, allowOverride: true);

        var presets = BrawlerContent.CreateColoringPresets();
        var template = BrawlerContent.CreateFighterTemplate("Fighter");
        var participants = new List<ParticipantController>();
        // A count above the table's length is capped; zero or less gives no fighters and a null
        // player.
        for (int i = 0; i < fighterCount && i < Fighters.Length; i++)
        {
            var (coloring, position) = Fighters[i];
            var participant = EngineObject.Instantiate(template);
            participant.Name = "Fighter" + coloring;
            participant.Transform.Position = position;
            var preset = presets.GetCharacterColoringPreset(coloring)!;
            participant.Initialize(preset.HeadVoxelProxyBlockPrefab, preset.DestructibleVoxelPartsMaterial, preset.DestructibleVoxelParticle, 1f);
            // Faces the middle of the arena: from (-3, 0, 0) the direction is (1, 0, 0). The
            // setter turns the character at once, and the stored value is reapplied each fixed
            // step.
            participant.currentMoveDirection = MathEx.Normalized(-position);
            participants.Add(participant);
        }

        var arenaObject = new GameObject("BrawlerArena");
        var pool = arenaObject.AddComponent<VoxelPartsPool>();
        var arena = arenaObject.AddComponent<BrawlerArena>();
        // The arena searches this root's children for fallen lumps to destroy.
        arena.Initialize(participants.Count > 0 ? participants[0] : null, participants, pool, camera, MovePower, physicsRoot.Transform);
        return arena;
    }

    private static void Solid(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, bool collider)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = color, Name = name };
        if (collider) go.AddComponent<BoxCollider>();
    }
}
