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

    /// <summary>
    /// The crowd character: a baked figure facing the ball (-z), tagged "CrowdCharacter" on the layer
    /// "Character", with a trigger capsule and a body without gravity so it stands still until run over.
    /// </summary>
    public static CrowdCharacter CreateCharacterTemplate(GPUAnimationDataScriptableObject data)
    {
        var root = CreateFigureTemplate("CrowdCharacter", data, out var player);
        root.Tag = CrowdCharacter.TAG_NAME;
        root.Layer = Layers.NameToLayer(CrowdManagerLayerName);
        root.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.53f, 0f);
        capsule.Radius = 0.17f;
        capsule.Height = 1.06f;
        capsule.IsTrigger = true;
        var character = root.AddComponent<CrowdCharacter>();
        character._gpuAnimationController = player;
        character._rigidbody = body;
        character._collider = capsule;
        return character;
    }

    private const string CrowdManagerLayerName = "Character";
}
