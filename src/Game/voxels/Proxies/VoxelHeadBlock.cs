using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>The pieces every head block is made of: one big checkered voxel cube and the face on its front.</summary>
internal static class VoxelHeadBlock
{
    /// <summary>A cube of <paramref name="side"/> voxels, every third by x + y + z in the shade, merged into one mesh.</summary>
    public static Mesh CheckeredCube(string name, int side, Color[] palette, byte color, byte shade, float voxelSize, Material material)
    {
        var model = new VoxelModel(name, side, side, side);
        Array.Copy(palette, model.Palette, palette.Length);
        for (int x = 0; x < side; x++)
            for (int y = 0; y < side; y++)
                for (int z = 0; z < side; z++)
                    model.Add(x, y, z, (x + y + z) % 3 == 0 ? shade : color);
        var settings = new VoxelPreparationSettings { VoxelSize = voxelSize, MaxPartVoxels = model.Voxels.Count };
        // One lump holding every voxel: its merged mesh is the head's single block.
        return DestructibleVoxelMeshPreparer.Prepare(model, settings, material).GetComponentInChildren<MeshFilter>(includeInactive: true)!.SharedMesh!;
    }

    /// <summary>Draws <paramref name="mesh"/>, a <see cref="CheckeredCube"/>, on <paramref name="block"/> with its corners shared between its faces, in the shadow map too.</summary>
    public static void AddCubeRenderer(GameObject block, Mesh mesh, Material material)
    {
        var shown = VoxelCorners.SharedCorners(mesh);
        block.AddComponent<MeshFilter>().SharedMesh = shown;
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowMesh = shown.ShadowCorners();
    }

    /// <summary>
    /// The face: a square decal <paramref name="size"/> wide, placed on the block, that the block's facial
    /// expression controller switches between the default, damaged and dead expressions.
    /// </summary>
    public static void AddFace(DestructibleVoxelProxyBlockHead head, Vector3 localPosition, Quaternion localRotation, float size, string materialName)
    {
        var face = GameObject.CreateChild("Face", head.Transform);
        face.Transform.LocalPosition = localPosition;
        face.Transform.LocalRotation = localRotation;
        face.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad(size, size);
        var faceRenderer = face.AddComponent<MeshRenderer>();
        faceRenderer.SharedMaterial = new Material(Shader.Find("voxelface")) { Name = materialName };
        faceRenderer.ShadowCasting = ShadowCastingMode.Off;
        head.GameObject.AddComponent<FacialExpressionController>().Configure(head, faceRenderer, new List<FacialExpressionController.FacialExpressionInfo>
        {
            new() { FacialExpressionType = FacialExpressionController.FacialExpressionTypes.Default, FacialExpressionTexture = FacialExpressionTextures.Default() },
            new() { FacialExpressionType = FacialExpressionController.FacialExpressionTypes.Damaged, FacialExpressionTexture = FacialExpressionTextures.Damaged() },
            new() { FacialExpressionType = FacialExpressionController.FacialExpressionTypes.Dead, FacialExpressionTexture = FacialExpressionTextures.Dead() },
        });
    }
}
