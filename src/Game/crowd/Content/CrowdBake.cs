using Engine;
using Game;

namespace GPUAnimationBaker;

/// <summary>
/// Bakes the crowd character: it plays the source character's clips frame by frame
/// in a headless world of its own and writes the baked data asset into the output folder (normally
/// src/Game/content/baked). The same code always writes the same bytes.
/// </summary>
public static class CrowdBake
{
    public const string AssetName = "CrowdHumanoid";
    public const string RuntimeShaderName = "baked_animation";
    public const int AnimationFps = 20;
    public const float LodDistanceStep = 6f;

    public static string AssetPath(string folder) => Path.Combine(folder, AssetName + BakedAnimationFile.Extension);

    /// <summary>Bakes and writes the asset (a dry run writes nothing); returns the process exit code.</summary>
    public static int Run(string outputFolder, bool dryRun = false)
    {
        var previous = CurrentWorld();
        try
        {
            using var world = new World(0);
            var baker = CreateBaker(dryRun);
            // Each wait of the sequence is one frame, in which the animation pass poses the bones it asked for.
            var generate = new EditorCoroutine(baker.Generate());
            while (generate.MoveNext()) world.Step(1f / 60f);
            return baker.WriteDataAsset(AssetPath(outputFolder)) ? 0 : 1;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    private static AnimatorBaker CreateBaker(bool dryRun)
    {
        var source = EngineObject.Instantiate(CrowdHumanoid.CreateSourceTemplate(out var lods));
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
