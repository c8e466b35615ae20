/*
 * Builds the crowd test world in one call to Build: the stage, a ground collider, the frame-rate
 * label, then a Spawner wired to a character template and a control panel. The helpers only create
 * objects and store references in the spawner's fields; the spawning itself happens in
 * Spawner.Start and on later button clicks. The order in Build therefore matters: the world is
 * made current first, and the spawner is enabled only after its fields are filled.
 */
using System.Numerics;
using Engine;
using Game;
using GPUAnimationBaker;

namespace Demo;

/// <summary>
/// The baked-animation test scene: wandering characters spawned over a meadow, a panel to set their
/// number and switch physics and mutual contacts (applied by the respawn button), the frame-rate label
/// and a camera that slowly circles the crowd. The figure is the built-in crowd character or any baked
/// figure by name (a glTF character baked by the tools' bake command).
/// </summary>
public static class CrowdDemoScene
{
    /// <summary>
    /// Half the side of a square around the origin: 6 gives x and z from -6 to 6. The spawn bounds
    /// and the characters' movable area both use it, so they change together.
    /// </summary>
    public const float AreaHalfSize = 6f;

    public static void Build(World world, string figure = CrowdBake.AssetName)
    {
        // The GameObject constructor takes no world, so this one has to be current before anything
        // is created.
        world.MakeCurrent();
        DemoStage.Build(new Vector3(0f, 7f, -14f), new Vector3(0f, 0f, 0f), groundHeight: 0f);
        var ground = new GameObject("Ground Collider");
        // The stage's ground is only a mesh, so this box gives the bodies something to stand on.
        // It is 1 high and centred at -0.5, which puts its top at y = 0, level with the visible
        // ground.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        FpsLabel();

        var data = CrowdContent.LoadData(figure);
        // Without data the scene keeps its stage, collider and label, but gets no spawner and no
        // panel.
        if (data is null) return;
        var spawnerObject = new GameObject("Spawner");
        var spawner = spawnerObject.AddComponent<Spawner>();
        // Spawner.Start dereferences the slider, texts, toggles, button, anchor and prefab, so the
        // component stays off until all of them are assigned.
        spawner.Enabled = false;
        spawner._spawnAnchor = new GameObject("Characters").Transform;
        spawner._characterPrefab = CreateCharacterTemplate(data, CrowdContent.FigureHeight(data, figure));
        spawner._spawnMinPosition = new Vector3(-AreaHalfSize, 0f, -AreaHalfSize);
        spawner._spawnMaxPosition = new Vector3(AreaHalfSize, 0f, AreaHalfSize);
        Panel(spawner);
        spawner.Enabled = true;
    }

    /// <summary>A wandering figure: baked player, capsule and upright body on the "Character" layer, held inside the demo area.</summary>
    public static Character CreateCharacterTemplate(GPUAnimationDataScriptableObject data, float figureHeight = CrowdContent.DefaultFigureHeight)
    {
        var root = CrowdContent.CreateFigureTemplate("Demo Character", data, out var player);
        // Respawn switches contacts for this layer as a whole; on another layer the character
        // would not follow the Contacts toggle.
        root.Layer = Layers.NameToLayer(Spawner.CharacterLayerName);
        var body = root.AddComponent<Rigidbody>();
        // Contacts cannot tip the body over, while rotation about Y stays free so that it can
        // turn.
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var capsule = CrowdContent.AddFigureCapsule(root, figureHeight);
        var character = root.AddComponent<Character>();
        character._gpuAnimationController = player;
        character._rigidbody = body;
        character._collider = capsule;
        character._movableMinArea = new Vector3(-AreaHalfSize, 0f, -AreaHalfSize);
        character._movableMaxArea = new Vector3(AreaHalfSize, 0f, AreaHalfSize);
        return character;
    }

    private static void FpsLabel()
    {
        var label = new GameObject("FPS").AddComponent<UIText>();
        label.Anchor = new Vector2(0f, 1f);
        label.Pivot = new Vector2(0f, 1f);
        label.Position = new Vector2(16f, -16f);
        label.Size = new Vector2(160f, 80f);
        label.FontSize = 28f;
        label.OutlineWidth = 0.1f;
        label.Alignment = TextAlignment.Left;
        new GameObject("FPS Counter").AddComponent<FPSCounter>()._fpsText = label;
    }

    private static void Panel(Spawner spawner)
    {
        var panel = new GameObject("Panel").AddComponent<UIImage>();
        panel.Anchor = new Vector2(0.5f, 0f);
        panel.Pivot = new Vector2(0.5f, 0f);
        panel.Position = new Vector2(0f, 16f);
        panel.Size = new Vector2(508f, 196f);
        panel.Color = new Color(0.08f, 0.10f, 0.18f, 0.55f);
        panel.CornerRadius = 18f;
        var p = panel.Transform;

        Text(p, "Characters", new Vector2(20f, -22f), new Vector2(200f, 40f), TextAlignment.Left);
        // The text stays empty until Spawner.Start writes the count, so the object gets the
        // fallback name "Label".
        spawner._spawnNumText = Text(p, "", new Vector2(-20f, -22f), new Vector2(120f, 40f), TextAlignment.Right, anchorX: 1f);
        var slider = UIElement.Create<UISlider>("Count", new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(460f, 34f), p);
        slider.MinValue = 0f;
        slider.MaxValue = 1000f;
        spawner._spawnNumSlider = slider;

        spawner._physicsToggle = Toggle(p, "Physics", new Vector2(20f, 52f), on: true);
        spawner._contactToggle = Toggle(p, "Contacts", new Vector2(20f, 12f), on: false);
        var button = UIElement.Create<UIButton>("Respawn", new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(170f, 64f), p);
        button.Pivot = new Vector2(1f, 0f);
        button.Color = new Color(1f, 0.45f, 0.2f);
        // Half the button's height of 64, which makes its ends full half circles.
        button.CornerRadius = 32f;
        var caption = Text(button.Transform, "RESPAWN", Vector2.Zero, Vector2.Zero, TextAlignment.Center);
        caption.Stretch();
        spawner._respawnButton = button;
    }

    private static UIToggle Toggle(Transform parent, string label, Vector2 position, bool on)
    {
        var toggle = UIElement.Create<UIToggle>(label, Vector2.Zero, position, new Vector2(34f, 34f), parent);
        toggle.Pivot = Vector2.Zero;
        toggle.IsOn = on;
        // The caption starts 44 from the box's left edge: 34 for the box and a gap of 10. Anchor
        // and pivot at half height keep it level with the box.
        Text(toggle.Transform, label, new Vector2(44f, 0f), new Vector2(160f, 34f), TextAlignment.Left, anchorX: 0f, anchorY: 0.5f, pivotX: 0f);
        return toggle;
    }

    private static UIText Text(Transform parent, string text, Vector2 position, Vector2 size, TextAlignment alignment,
        float anchorX = 0f, float anchorY = 1f, float pivotX = -1f)
    {
        var label = UIElement.Create<UIText>(text.Length > 0 ? text : "Label", new Vector2(anchorX, anchorY), position, size, parent);
        // A negative pivotX means that the pivot follows the anchor, so the position is an inset
        // from that edge. The count label has anchorX 1 and x = -20, so its right edge lies 20
        // inside the panel's.
        label.Pivot = new Vector2(pivotX >= 0f ? pivotX : anchorX, anchorY);
        label.Text = text;
        label.FontSize = 26f;
        label.Alignment = alignment;
        return label;
    }
}
