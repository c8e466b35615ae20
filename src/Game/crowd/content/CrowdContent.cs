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
    public const string DataResourcePath = "BakedAnimation/CrowdHumanoid";

    /// <summary>Registers the baked data asset (read from content/baked on first load).</summary>
    public static void Register()
    {
        if (Resources.Exists(DataResourcePath)) return;
        Resources.Register(DataResourcePath, () => BakedAnimationFile.Read(BakeCommand.AssetPath(ContentFolder.Resolve("baked"))));
    }

    /// <summary>The crowd character's baked data, or null (with the loader's error line) when it cannot be read.</summary>
    public static GPUAnimationDataScriptableObject? LoadData()
    {
        Register();
        return Resources.Load<GPUAnimationDataScriptableObject>(DataResourcePath);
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
}
