/*
 * Assembles the playable scene in code as one object tree and returns its live Main. Build obtains
 * the level list, has CreateTemplate wire the tree, then instantiates it. CreateTemplate makes the
 * level manager first, because the camera rig, the progress bar, the drag hint and the level label
 * all take it as their source; Main is configured last, once the interface exists. The private
 * helpers each create elements under a given parent and hand back only what the caller still has
 * to wire.
 */
using System.Numerics;
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// The game scene: camera and light, the <see cref="Main"/> object with the level manager, registry and
/// resolution optimizer, the level root, and the interface (level label, retry button, result ribbons).
/// Built as one template and instantiated, so every component wakes with its references in place.
/// </summary>
public static class RunnerScene
{
    /// <summary>Shadow-map sizes of the pipeline settings the resolution optimizer chooses from.</summary>
    public static readonly int[] ShadowResolutions = [256, 512, 1024, 2048, 4096];

    /// <summary>Builds the scene in the current world; registers the runner content first when that has not happened.</summary>
    public static Main Build()
    {
        // A list already registered under this path wins, whatever placements it was built with,
        // so a caller wanting a bare track registers its own list before calling Build. Only
        // without one are the shipped levels read from disk.
        var levelList = Resources.Exists(RunnerContent.LevelListPath)
            ? Resources.Load<LevelListScriptableObject>(RunnerContent.LevelListPath)!
            : RunnerContent.Register();
        // Instantiate yields a copy, so Main has to be looked up in that copy; the one inside the
        // template is a different component.
        var root = EngineObject.Instantiate(CreateTemplate(levelList));
        return root.GetComponentInChildren<Main>()!;
    }

    /// <summary>
    /// Wires the whole tree but leaves it a template: the caller must instantiate the result, as
    /// Build does. Every reference passed to a Configure call here points inside this same tree,
    /// apart from shared assets such as the level list.
    /// </summary>
    public static GameObject CreateTemplate(LevelListScriptableObject levelList)
    {
        var root = GameObject.CreateTemplate("Game");

        var mainObject = GameObject.CreateChild("Main", root.Transform);
        var levelManager = mainObject.AddComponent<LevelManager>();
        var serviceLocator = mainObject.AddComponent<ServiceLocator>();
        var optimizer = mainObject.AddComponent<ResolutionOptimizer>();
        // One settings object per entry of ShadowResolutions, in the same ascending order, so
        // index 0 is the 256 map and index 4 the 4096 map.
        optimizer.resolutionSettings.urpAssets = ShadowResolutions
            .Select(r => new RenderPipelineSettings { Name = $"Pipeline {r}", MainLightShadowmapResolution = r })
            .ToArray();
        var main = mainObject.AddComponent<Main>();

        var levelRoot = GameObject.CreateChild("LevelRoot", root.Transform);
        levelManager.Configure(levelRoot.Transform, levelList, enabledDebugLevel: false, debugInitialLevelIndex: 0);

        var cameraObject = GameObject.CreateChild("Main Camera", root.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClipPlane = 400f;
        camera.SkyTopColor = RunnerLook.SkyTop;
        camera.SkyHorizonColor = RunnerLook.Sky;
        PresentationRig.AttachTo(camera).FollowLevels(new FollowedRunnerLevels(levelManager));

        var lightObject = GameObject.CreateChild("Sun", root.Transform);
        // The vector has length about 1.137, so it normalises to roughly (0.26, -0.88, 0.40):
        // steeply down, leaning towards +x and +z.
        lightObject.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f)));
        lightObject.AddComponent<Light>();

        // Has to run before Main is configured, which needs the UIManager it returns.
        var uiManager = BuildInterface(root.Transform, levelManager);
        main.Configure(levelManager, uiManager, serviceLocator, optimizer);
        return root;
    }

    /// <summary>A round white button with a dark icon in its middle, like the retry and sound buttons in the top corners.</summary>
    internal static (UIButton Button, UIRawImage Icon) RoundIconButton(string name, Vector2 anchor, Vector2 position, Transform parent)
    {
        // The corner radius of 42 is half the 84 side, which turns the square into a circle;
        // change both together. The icon comes back without a texture for the caller to set, and
        // is no raycast target, so a press on it reaches the button beneath.
        var button = UIElement.Create<UIButton>(name + " Button", anchor, position, new Vector2(84f, 84f), parent);
        button.Color = new Color(1f, 1f, 1f, 0.92f);
        button.CornerRadius = 42f;
        var icon = UIElement.Create<UIRawImage>(name + " Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58f, 58f), button.Transform);
        icon.Color = new Color(0.18f, 0.2f, 0.3f);
        icon.RaycastTarget = false;
        return (button, icon);
    }

    private static UIManager BuildInterface(Transform parent, LevelManager levelManager)
    {
        var ui = GameObject.CreateChild("UI", parent);
        var uiManager = ui.AddComponent<UIManager>();

        var label = UIElement.Create<UIText>("Level Label", new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(420f, 80f), ui.Transform);
        label.FontSize = 54f;
        label.OutlineWidth = 0.1f;
        ui.AddComponent<LevelLabel>().Configure(levelManager, label);

        BuildProgressBar(ui, levelManager);
        BuildDragHint(ui, levelManager);

        var (retry, icon) = RoundIconButton("Retry", new Vector2(0f, 1f), new Vector2(62f, -78f), ui.Transform);
        icon.Texture = UITextures.RetryIcon();

        // One white and grey texture serves both results; each element's colour tints it gold or
        // red.
        var ribbon = UITextures.Ribbon();
        var completed = Result(ui.Transform, "Level Clear", "LEVEL CLEAR!", new Color(1f, 0.78f, 0.12f), ribbon);
        var failed = Result(ui.Transform, "Failed", "FAILED", new Color(0.93f, 0.22f, 0.28f), ribbon);
        uiManager.Configure(completed, failed, retry);
        return uiManager;
    }

    private static void BuildProgressBar(GameObject ui, LevelManager levelManager)
    {
        const float width = 250f, height = 18f;
        var back = UIElement.Create<UIImage>("Progress", new Vector2(0.5f, 1f), new Vector2(0f, -134f), new Vector2(width, height), ui.Transform);
        back.Color = new Color(0.1f, 0.12f, 0.2f, 0.35f);
        back.CornerRadius = height * 0.5f;
        back.RaycastTarget = false;
        // Anchor and pivot both sit on the left edge, so changing the width moves only the right
        // end. It starts at the full 250.
        var fill = UIElement.Create<UIImage>("Progress Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, height), back.Transform);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.Color = RunnerContent.Look.Ball.Color;
        fill.CornerRadius = height * 0.5f;
        fill.RaycastTarget = false;
        // With the badge centred 26 outside the bar's end and 22 in radius, a gap of 4 remains
        // between disc and bar.
        var current = LevelBadge("Progress From", new Vector2(0f, 0.5f), -26f, back.Transform, fill.Color);
        var next = LevelBadge("Progress To", new Vector2(1f, 0.5f), 26f, back.Transform, new Color(1f, 1f, 1f, 0.92f));
        // LevelBadge returns the text, not the disc, so this darkens the number, which would
        // otherwise be hard to read on the near-white disc.
        next.Color = new Color(0.18f, 0.2f, 0.3f);
        next.OutlineWidth = 0f;
        ui.AddComponent<LevelProgressBar>().Configure(levelManager, fill, current, next);
    }

    private static UIText LevelBadge(string name, Vector2 anchor, float x, Transform parent, Color color)
    {
        // The colour given tints the disc only. Its radius of 22 is half of 44, making it round.
        var badge = UIElement.Create<UIImage>(name, anchor, new Vector2(x, 0f), new Vector2(44f, 44f), parent);
        badge.Color = color;
        badge.CornerRadius = 22f;
        badge.RaycastTarget = false;
        var text = UIElement.Create<UIText>(name + " Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(44f, 44f), badge.Transform);
        text.FontSize = 26f;
        text.OutlineWidth = 0.08f;
        return text;
    }

    private static void BuildDragHint(GameObject ui, LevelManager levelManager)
    {
        // The words themselves are the root, and the arrow and finger are its children, so moving
        // the text moves the whole hint.
        var root = UIElement.Create<UIText>("Drag Hint", new Vector2(0.5f, 0f), new Vector2(0f, 175f), new Vector2(440f, 60f), ui.Transform);
        root.Text = "DRAG TO STEER";
        root.FontSize = 40f;
        root.OutlineWidth = 0.1f;
        var arrow = UIElement.Create<UIRawImage>("Drag Hint Arrow", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(230f, 56f), root.Transform);
        arrow.Texture = UITextures.DoubleArrow();
        arrow.Color = new Color(1f, 1f, 1f, 0.85f);
        arrow.RaycastTarget = false;
        // Starts at the arrow's centre, with a diameter equal to the arrow's height of 56. The dot
        // is its child and travels with it, so DragHint needs only the root and the finger.
        var finger = UIElement.Create<UIImage>("Drag Hint Finger", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(56f, 56f), root.Transform);
        finger.Color = new Color(1f, 0.85f, 0.2f, 0.95f);
        finger.CornerRadius = 28f;
        finger.RaycastTarget = false;
        var dot = UIElement.Create<UIImage>("Drag Hint Finger Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 24f), finger.Transform);
        dot.Color = Color.White;
        dot.CornerRadius = 12f;
        dot.RaycastTarget = false;
        ui.AddComponent<DragHint>().Configure(levelManager, root, finger);
    }

    /// <summary>Peak scale of the result ribbon's pop: 440 reference pixels wide at rest, 528 of the screen's 540 at the peak.</summary>
    public const float PopPeakScale = 1.2f;

    private static LevelResultUIAnimation Result(Transform parent, string name, string words, Color color, Texture2D ribbon)
    {
        // At the pop's peak (the animation's target scale) the ribbon still fits the screen's width.
        var image = UIElement.Create<UIRawImage>(name, new Vector2(0.5f, 0.5f), new Vector2(0f, 190f), new Vector2(440f, 137f), parent);
        // The 440 by 137 element keeps the proportions of the 512 by 160 texture (440 * 160 / 512
        // = 137.5), so resize both sides together.
        image.Texture = ribbon;
        image.Color = color;
        image.RaycastTarget = false;
        var text = UIElement.Create<UIText>(name + " Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(360f, 90f), image.Transform);
        text.Text = words;
        text.FontSize = 52f;
        text.OutlineWidth = 0.1f;
        image.GameObject.AddComponent<UIVisibilityFollower>().Configure(image, text);
        // Only the image is handed to the animation; the words are parented to it and so scale
        // along with it.
        var animation = image.GameObject.AddComponent<LevelResultUIAnimation>();
        animation.levelCompleteImg = image;
        animation.targetScale = PopPeakScale;
        return animation;
    }
}
