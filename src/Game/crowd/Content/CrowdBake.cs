using Engine;
using Game;

namespace GPUAnimationBaker;

/// <summary>
/// Bakes a crowd figure: it plays the source character's clips frame by frame in a headless world of its
/// own and writes the baked data asset into the output folder (normally src/Game/content/baked). The source
/// is the built-in crowd character, or a rigged glTF file (<see cref="RunFigure"/>). The same input always
/// gives the same bytes.
/// </summary>
public static class CrowdBake
{
    public const string AssetName = "CrowdHumanoid";
    public const string RuntimeShaderName = "baked_animation";
    public const int AnimationFps = 20;
    public const float LodDistanceStep = 6f;

    /// <summary>The bones texture of a bake stays within the largest texture every GL 3.3 device samples.</summary>
    public const int MaxTextureSide = 4096;

    public static string AssetPath(string folder, string name = AssetName) => Path.Combine(folder, name + BakedAnimationFile.Extension);

    /// <summary>Bakes the built-in crowd character and writes the asset (a dry run writes nothing); returns the process exit code.</summary>
    public static int Run(string outputFolder, bool dryRun = false) =>
        Bake(() => (EngineObject.Instantiate(CrowdHumanoid.CreateSourceTemplate(out var lods)), lods), AssetPath(outputFolder), dryRun);

    /// <summary>
    /// Bakes the rigged glTF figure in <paramref name="figureFile"/> into "NAME.gpuanim" (NAME defaults to the
    /// file's name): every clip, or those of <paramref name="clips"/>, each "Clip" or "Clip=Name" to bake it
    /// under another name (the crowd plays "Run" and "Idle"). The figure is scaled to stand
    /// <paramref name="height"/> tall (default: as tall as the built-in crowd character; 0 keeps the file's
    /// size). A file that cannot be baked gets one error line naming it and what is wrong; returns the process
    /// exit code.
    /// </summary>
    public static int RunFigure(string figureFile, string outputFolder, IReadOnlyList<string> clips, string? name = null,
        float? height = null, bool dryRun = false)
    {
        string assetName = string.IsNullOrEmpty(name) ? Path.GetFileNameWithoutExtension(figureFile) : name;
        return Bake(() => FigureSource(figureFile, clips, height ?? CrowdFigureHeight()), AssetPath(outputFolder, assetName), dryRun);
    }

    /// <summary>How tall the built-in crowd character stands in its rest pose.</summary>
    public static float CrowdFigureHeight() => GltfImporter.RestHeight(CrowdHumanoid.CreateSourceTemplate(out _));

    private static int Bake(Func<(GameObject Source, List<Mesh> Lods)?> createSource, string assetPath, bool dryRun)
    {
        var previous = CurrentWorld();
        try
        {
            using var world = new World(0);
            if (createSource() is not var (source, lods)) return 1;
            var baker = CreateBaker(source, lods, dryRun);
            // Each wait of the sequence is one frame, in which the animation pass poses the bones it asked for.
            var generate = new EditorCoroutine(baker.Generate());
            while (generate.MoveNext()) world.Step(1f / 60f);
            return baker.WriteDataAsset(assetPath) ? 0 : 1;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// The imported figure, its clips chosen and renamed, turned half round under a stand: glTF characters
    /// face the viewer (+z there, -z once converted), crowd figures face forward (+z).
    /// </summary>
    private static (GameObject, List<Mesh>)? FigureSource(string file, IReadOnlyList<string> clipChoices, float height)
    {
        // The importer has said why it refused a file.
        var template = GltfImporter.Load(file, out _, height);
        var animator = template?.GetComponent<Animator>();
        var renderer = template?.GetComponentInChildren<SkinnedMeshRenderer>();
        if (template is null || animator is null || renderer?.SharedMesh is null) return null;
        var available = animator.RuntimeAnimatorController!.AnimationClips;
        var chosen = new List<AnimationClip>();
        foreach (var choice in clipChoices.Count > 0 ? clipChoices : available.Select(c => c.Name))
        {
            var (clipName, bakedName) = choice.Split('=', 2) is [var from, var to] ? (from, to) : (choice, choice);
            var clip = available.FirstOrDefault(c => c.Name == clipName);
            if (clip is null)
                return Refuse(file, $"it has no clip \"{clipName}\" (clips: {(available.Length == 0 ? "none" : string.Join(", ", available.Select(c => c.Name)))})");
            if (chosen.Any(c => c.Name == bakedName)) return Refuse(file, $"two clips would be baked as \"{bakedName}\"");
            clip.Name = bakedName;
            chosen.Add(clip);
        }
        if (chosen.Count == 0) return Refuse(file, "it has no animation clip to bake");
        long texels = 3L * renderer.Bones.Length * chosen.Sum(c => AnimatorBaker.FrameCount(c.Length, AnimationFps));
        if (texels > (long)MaxTextureSide * MaxTextureSide)
            return Refuse(file, $"{renderer.Bones.Length} bones over its clips need {texels} texels, more than a {MaxTextureSide} x {MaxTextureSide} bones texture holds");
        animator.RuntimeAnimatorController = new AnimatorController(template.Name, chosen.ToArray());

        var stand = new GameObject(template.Name + " Stand");
        stand.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        var figure = EngineObject.Instantiate(template, stand.Transform);
        return (figure, new List<Mesh> { renderer.SharedMesh });
    }

    private static (GameObject, List<Mesh>)? Refuse(string file, string problem)
    {
        Log.Error($"[CrowdBake] {file}: {problem}");
        return null;
    }

    private static AnimatorBaker CreateBaker(GameObject source, List<Mesh> lods, bool dryRun)
    {
        var baker = source.AddComponent<AnimatorBaker>();
        baker._runtimeShader = Shader.Find(RuntimeShaderName);
        baker._animationFps = AnimationFps;
        baker._bakeLODSkinnedMeshes = lods;
        baker._lodDistanceStep = LodDistanceStep;
        baker._dryRun = dryRun;
        return baker;
    }

    private static World? CurrentWorld()
    {
        try { return World.Current; }
        catch (InvalidOperationException) { return null; }
    }
}
