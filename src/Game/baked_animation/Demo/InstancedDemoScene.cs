using System.Numerics;
using Engine;
using Game;
using GPUAnimationBaker;

namespace Demo;

/// <summary>
/// Instanced playback on show: a ball of tumbling figures around the world origin, all running from one
/// instanced draw call per frame, seen by a camera that circles them, with the frame-rate label. The figure
/// is the built-in crowd character or any baked figure by name, as in <see cref="CrowdDemoScene"/>.
/// </summary>
public static class InstancedDemoScene
{
    public const int Copies = 150;

    public static void Build(World world, string figure = CrowdBake.AssetName)
    {
        world.MakeCurrent();
        var data = CrowdContent.LoadData(figure);
        DemoStage.Build(new Vector3(0f, 3f, -16f), new Vector3(0f, 0f, 0f), groundHeight: -6f);
        if (data is null) return;

        var template = GameObject.CreateTemplate("Instanced Crowd");
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        template.AddComponent<MultiThreadInstancesUpdater>();
        // The instanced property set leaves out the bone count, so the material carries it.
        var material = new Material(data.RuntimeMaterial!) { Name = "Instanced Crowd" };
        material.SetFloat(GPUAnimationController.BoneCountId, data.BoneCount);
        material.SetVector(ColorPalette.PropertyName, new Vector4(0.375f, 0.125f, 0.625f, 0.875f));
        var player = template.AddComponent<GPUAnimationControllerMeshInstanced>();
        player._gpuAnimationDataScriptableObject = data;
        player._instancedMesh = data.GPUAnimationMeshLODSettings[^1].LODMesh;
        player._instancedMaterial = material;
        player._instancedNum = Copies;
        var instanced = EngineObject.Instantiate(player);
        instanced.PlayAnimation("Run");
    }
}
