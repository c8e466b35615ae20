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
        var levelList = Resources.Exists(RunnerContent.LevelListPath)
            ? Resources.Load<LevelListScriptableObject>(RunnerContent.LevelListPath)!
            : RunnerContent.Register();
        var root = EngineObject.Instantiate(CreateTemplate(levelList));
        return root.GetComponentInChildren<Main>()!;
    }

    public static GameObject CreateTemplate(LevelListScriptableObject levelList)
    {
        var root = GameObject.CreateTemplate("Game");

        var mainObject = GameObject.CreateChild("Main", root.Transform);
        var levelManager = mainObject.AddComponent<LevelManager>();
        var serviceLocator = mainObject.AddComponent<ServiceLocator>();
        var optimizer = mainObject.AddComponent<ResolutionOptimizer>();
        optimizer.resolutionSettings.urpAssets = ShadowResolutions
            .Select(r => new RenderPipelineSettings { Name = $"Pipeline {r}", MainLightShadowmapResolution = r })
            .ToArray();
        var main = mainObject.AddComponent<Main>();

        var levelRoot = GameObject.CreateChild("LevelRoot", root.Transform);
        levelManager.LevelRoot = levelRoot.Transform;
        levelManager.LevelList = levelList;

        var cameraObject = GameObject.CreateChild("Main Camera", root.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClipPlane = 400f;
        camera.SkyTopColor = RunnerLook.SkyTop;
        camera.SkyHorizonColor = RunnerLook.Sky;
        PresentationRig.AttachTo(camera).FollowLevels(new FollowedRunnerLevels(levelManager));

        var lightObject = GameObject.CreateChild("Sun", root.Transform);
        lightObject.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f)));
        lightObject.AddComponent<Light>();

        var uiManager = BuildInterface(root.Transform, levelManager);
        main.Configure(levelManager, uiManager, serviceLocator, optimizer);
        return root;
    }

    /// <summary>A round white button with a dark icon in its middle, like the retry and sound buttons in the top corners.</summary>
    internal static (UIButton Button, UIRawImage Icon) RoundIconButton(string name, Vector2 anchor, Vector2 position, Transform parent)
    {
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

        var (retry, icon) = RoundIconButton("Retry", new Vector2(0f, 1f), new Vector2(62f, -78f), ui.Transform);
        icon.Texture = UITextures.RetryIcon();

        var ribbon = UITextures.Ribbon();
        var completed = Result(ui.Transform, "Level Clear", "LEVEL CLEAR!", new Color(1f, 0.78f, 0.12f), ribbon);
        var failed = Result(ui.Transform, "Failed", "FAILED", new Color(0.93f, 0.22f, 0.28f), ribbon);
        uiManager.Configure(completed, failed, retry);
        return uiManager;
    }

    private static LevelResultUIAnimation Result(Transform parent, string name, string words, Color color, Texture2D ribbon)
    {
        var image = UIElement.Create<UIRawImage>(name, new Vector2(0.5f, 0.5f), new Vector2(0f, 190f), new Vector2(500f, 156f), parent);
        image.Texture = ribbon;
        image.Color = color;
        image.RaycastTarget = false;
        var text = UIElement.Create<UIText>(name + " Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(420f, 100f), image.Transform);
        text.Text = words;
        text.FontSize = 62f;
        text.OutlineWidth = 0.1f;
        image.GameObject.AddComponent<UIVisibilityFollower>().Configure(image, text);
        var animation = image.GameObject.AddComponent<LevelResultUIAnimation>();
        animation.levelCompleteImg = image;
        return animation;
    }
}
