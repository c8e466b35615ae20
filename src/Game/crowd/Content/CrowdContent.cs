using System.Numerics;
using Engine;
using GPUAnimationBaker;

namespace Game;

/// <summary>
/// The crowd's content: the baked data asset by resource path, the figure and crowd-character
/// templates, the death burst, and crowd managers that level content places on the track.
/// </summary>
public static class CrowdContent
{
    public const string DataResourcePath = "BakedAnimation/" + CrowdBake.AssetName;
    public const string CharacterResourcePath = "Crowd/CrowdCharacter";

    /// <summary>Height of the built-in figure, to which its capsule is fitted.</summary>
    public const float DefaultFigureHeight = 1.06f;
    public const string DeathBurstResourcePath = "Crowd/CrowdDeathBurst";

    // The shirt colours of the playback shader's palette, so the confetti matches the figures.
    private static readonly Color[] ConfettiColors =
    {
        new(0.97f, 0.24f, 0.30f), new(0.16f, 0.58f, 1.00f), new(0.40f, 0.85f, 0.22f), new(1.00f, 0.80f, 0.10f),
    };

    /// <summary>Registers the baked data, the character and the death burst by resource path (each built on first load).</summary>
    public static void Register()
    {
        RegisterFigure(CrowdBake.AssetName);
        if (!Resources.Exists(CharacterResourcePath))
            Resources.Register(CharacterResourcePath, () => LoadData() is { } data ? CreateCharacterTemplate(data).GameObject : null);
        if (!Resources.Exists(DeathBurstResourcePath)) Resources.Register(DeathBurstResourcePath, () => CreateDeathBurstTemplate().GameObject);
    }

    /// <summary>
    /// The baked data of a figure by name: the built-in crowd character, or any other asset "NAME.gpuanim"
    /// in the content's baked folder (one the tools' bake command made from a glTF file). Null, with the
    /// loader's error line, when it cannot be read.
    /// </summary>
    public static GPUAnimationDataScriptableObject? LoadData(string figure = CrowdBake.AssetName)
    {
        if (!IsFigureName(figure))
        {
            Log.Error($"[CrowdContent] \"{figure}\" is not a figure name (a baked asset's file name, without folders)");
            return null;
        }
        return Resources.Load<GPUAnimationDataScriptableObject>(RegisterFigure(figure));
    }

    private static string RegisterFigure(string figure)
    {
        string path = "BakedAnimation/" + figure;
        if (!Resources.Exists(path))
            Resources.Register(path, () => BakedAnimationFile.Read(CrowdBake.AssetPath(ContentFolder.Resolve("baked"), figure)));
        return path;
    }

    public static bool IsFigureName(string figure) =>
        figure.Length > 0 && figure.IndexOfAny(['/', '\\', ':']) < 0 && figure is not ("." or "..");

    /// <summary>
    /// The height of a baked figure (the top of its most detailed mesh above its feet), to fit its capsule:
    /// the built-in figure's is fixed, others are measured.
    /// </summary>
    public static float FigureHeight(GPUAnimationDataScriptableObject data, string figure) =>
        figure == CrowdBake.AssetName ? DefaultFigureHeight : data.GPUAnimationMeshLODSettings[0].LODMesh.Bounds.Max.Y;

    /// <summary>
    /// A crowd of the placement's figure (the built-in one when it names none) under a level's root. Without
    /// the baked data the crowd is left out (the loader has said why).
    /// </summary>
    public static void Place(Transform levelRoot, in CrowdPlacement placement)
    {
        Register();
        string figure = placement.Figure ?? CrowdBake.AssetName;
        string characterPath = figure == CrowdBake.AssetName ? CharacterResourcePath : CharacterResourcePath + "/" + figure;
        if (!Resources.Exists(characterPath))
            Resources.Register(characterPath, () => LoadData(figure) is { } data ? CreateCharacterTemplate(data, FigureHeight(data, figure)).GameObject : null);
        var character = Resources.Load<GameObject>(characterPath)?.GetComponent<CrowdCharacter>();
        if (character is null) return;
        var burst = Resources.Load<GameObject>(DeathBurstResourcePath)!.GetComponent<ParticleController>()!;
        CreateCrowd(levelRoot, placement.Position, placement.Area, placement.Count, character, burst);
    }

    /// <summary>
    /// Puts a crowd manager into a level template: <paramref name="count"/> characters will stand inside the
    /// ellipse of <paramref name="area"/> (across x, along z) centred on <paramref name="localPosition"/>.
    /// </summary>
    public static CrowdManager CreateCrowd(Transform parent, Vector3 localPosition, Vector2 area, int count,
        CrowdCharacter characterTemplate, ParticleController deathBurstTemplate)
    {
        var root = GameObject.CreateChild("Crowd", parent);
        root.Transform.LocalPosition = localPosition;
        var manager = root.AddComponent<CrowdManager>();
        var anchor = GameObject.CreateChild("SpawnAnchor", root.Transform);
        var landmark = GameObject.CreateChild("EditorLandmark", root.Transform);

        // The manager scales the box uniformly to its edge length, so the area is set through the size.
        var box = GameObject.CreateChild("SpawnAABB", root.Transform).AddComponent<BoxCollider>();
        float edge = manager._spawnAABBSize;
        box.Size = new Vector3(area.X / edge, 1f / edge, area.Y / edge);
        // Only its bounds are read; switched off, it never takes part in physics.
        box.Enabled = false;

        manager._spawnAnchor = anchor.Transform;
        manager._spawnAABB = box;
        manager._editorLandmarkObject = landmark;
        manager._characterPrefab = characterTemplate;
        manager._initalSpawnNum = count;
        manager._particleControllerPrefab = deathBurstTemplate;
        manager._particlePoolParent = root.Transform;
        manager._particleNum = DeathBurstPoolSize(area, count);
        return manager;
    }

    /// <summary>
    /// Enough bursts for the deaths of one pass: a big ball (about 3.5 units across at a score of 150)
    /// sweeps a band that wide through the crowd, and all of its deaths fall within one burst's life.
    /// </summary>
    internal static int DeathBurstPoolSize(Vector2 area, int count)
    {
        const float sweptWidth = 3.5f;
        float share = MathF.Min(1f, sweptWidth / MathF.Max(area.X, 0.01f));
        return Math.Clamp((int)MathF.Ceiling(count * share), 5, 40);
    }

    /// <summary>A template object that plays the baked figure: mesh filter, mesh renderer and player (instancing mode).</summary>
    public static GameObject CreateFigureTemplate(string name, GPUAnimationDataScriptableObject data, out GPUAnimationController player)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<MeshFilter>();
        root.AddComponent<MeshRenderer>();
        player = root.AddComponent<GPUAnimationController>();
        player._gpuAnimationDataScriptableObject = data;
        return root;
    }

    /// <summary>The capsule that fits a baked figure <paramref name="height"/> tall, standing on its feet.</summary>
    public static CapsuleCollider AddFigureCapsule(GameObject figure, float height = DefaultFigureHeight)
    {
        float scale = height / DefaultFigureHeight;
        var capsule = figure.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.53f * scale, 0f);
        capsule.Radius = 0.17f * scale;
        capsule.Height = 1.06f * scale;
        return capsule;
    }

    /// <summary>
    /// The crowd character: a baked figure facing the ball (-z), tagged "CrowdCharacter" on the layer
    /// "Character", with a trigger capsule and a body without gravity so it stands still until run over,
    /// and a short white trail from its middle for the flight.
    /// </summary>
    public static CrowdCharacter CreateCharacterTemplate(GPUAnimationDataScriptableObject data, float figureHeight = DefaultFigureHeight)
    {
        var root = CreateFigureTemplate("CrowdCharacter", data, out var player);
        root.Tag = CrowdCharacter.TAG_NAME;
        root.Layer = Layers.NameToLayer(CrowdManager.CharacterLayerName);
        root.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Heavy enough that the ball's blow sends it flying at 30 to 40 units a second: readable on screen,
        // and landing beyond where the ball gets to before the figure removes itself.
        body.Mass = 2f;
        var capsule = AddFigureCapsule(root, figureHeight);
        capsule.IsTrigger = true;

        var trailObject = GameObject.CreateChild("Trail", root.Transform);
        trailObject.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.18f;
        trail.StartWidth = 0.26f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.85f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trail.MinVertexDistance = 0.15f;
        trail.Enabled = false;

        var character = root.AddComponent<CrowdCharacter>();
        character._gpuAnimationController = player;
        character._rigidbody = body;
        character._collider = capsule;
        character._trailRenderer = trail;
        return character;
    }

    /// <summary>
    /// The death burst: a quick pop of white sparks at the figure's feet and, from its middle, a shower of
    /// tumbling confetti in the figures' shirt colours that falls back down. It plays only when emitted.
    /// </summary>
    public static ParticleController CreateDeathBurstTemplate()
    {
        var root = GameObject.CreateTemplate("CrowdDeathBurst");
        var sparks = root.AddComponent<ParticleEffect>();
        Configure(sparks, Color.White, count: 8, lifetime: new FloatRange(0.2f, 0.35f), speed: new FloatRange(3.5f, 6f),
            size: new FloatRange(0.07f, 0.12f), gravity: 0f);
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.2f;
        sparks.EndColor = new Color(1f, 0.95f, 0.6f, 0f);
        sparks.EndSizeMultiplier = 0.2f;
        // Unlit, so the sparks flash white whichever way they face the light.
        sparks.SharedMaterial = new Material(Shader.Find("Unlit")) { Name = "Crowd Spark", Transparent = true };

        var confettiMesh = PrimitiveMeshes.Box(new Vector3(1f, 0.12f, 0.6f));
        for (int i = 0; i < ConfettiColors.Length; i++)
        {
            var child = GameObject.CreateChild("Confetti " + i, root.Transform);
            child.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
            // The cone opens along the object's forward axis: turned to face up.
            child.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
            var confetti = child.AddComponent<ParticleEffect>();
            // Fast and steep enough that some rise above a grown ball (three units or more) before falling back.
            Configure(confetti, ConfettiColors[i], count: 8, lifetime: new FloatRange(0.6f, 0.9f), speed: new FloatRange(4.5f, 8f),
                size: new FloatRange(0.12f, 0.18f), gravity: 1f);
            confetti.Shape = ParticleShape.Cone;
            confetti.Spread = 50f;
            confetti.ShapeRadius = 0.15f;
            confetti.EndColor = ConfettiColors[i];
            confetti.EndSizeMultiplier = 0.5f;
            confetti.ParticleMesh = confettiMesh;
        }
        return root.AddComponent<ParticleController>();
    }

    private static void Configure(ParticleEffect effect, Color color, int count, FloatRange lifetime, FloatRange speed, FloatRange size, float gravity)
    {
        effect.PlayOnAwake = false;
        effect.Duration = 0.1f;
        effect.BurstCount = count;
        effect.MaxParticles = count;
        effect.StartLifetime = lifetime;
        effect.StartSpeed = speed;
        effect.StartSize = size;
        effect.GravityModifier = gravity;
        effect.StartColor = color;
        effect.RenderMode = ParticleRenderMode.Mesh;
    }
}
