/*
 * Turns a solid voxel cube into one merged mesh, then builds a new object around that mesh with a
 * collider, a rigid body, a head component and a child quad for the face. Create runs straight
 * through: model, prepared mesh, head object, face. The head is set up and initialised before the
 * expression controller receives it together with the face renderer. No state is kept between
 * calls.
 */
using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>Builds the test scene's head block: a purple voxel cube with a code-drawn face on its front.</summary>
public static class VoxelHeadFactory
{
    private const int Side = 6;
    private const float VoxelSize = 0.2f;
    /// <summary>
    /// Half the cube's edge: 6 * 0.2 * 0.5 = 0.6. The face's place and size follow from it.
    /// </summary>
    public const float HalfSize = Side * VoxelSize * 0.5f;

    public static DestructibleVoxelProxyBlockHead Create(Vector3 position)
    {
        var model = new VoxelModel("Head", Side, Side, Side);
        model.Palette[1] = Color.FromHex("#7D3CC8");
        model.Palette[2] = Color.FromHex("#9B5DE5");
        // Colours run in diagonal layers: (0,0,0) and (1,1,1) sum to 0 and 3 and take entry 1,
        // while (1,0,0) takes entry 2.
        for (int x = 0; x < Side; x++)
            for (int y = 0; y < Side; y++)
                for (int z = 0; z < Side; z++)
                    model.Add(x, y, z, (byte)((x + y + z) % 3 == 0 ? 1 : 2));
        // The part limit equals the voxel count, so the limit itself gives no cause to split the
        // cube; only the first mesh found below is used.
        var settings = new VoxelPreparationSettings { VoxelSize = VoxelSize, MaxPartVoxels = model.Voxels.Count };
        var material = VoxelPalette.CreateMaterial("Head", model.Palette, model.Palette[1]);
        // One lump holding every voxel: its merged mesh is the head's single block.
        var prepared = DestructibleVoxelMeshPreparer.Prepare(model, settings, material);
        var mesh = prepared.GetComponentInChildren<MeshFilter>()!.SharedMesh!;

        var go = new GameObject("Head");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        var box = go.AddComponent<BoxCollider>();
        box.Size = mesh.Bounds.Size;
        var body = go.AddComponent<Rigidbody>();
        var head = go.AddComponent<DestructibleVoxelProxyBlockHead>();
        head.SetUp(body, box);
        head.Initialize();

        var face = GameObject.CreateChild("Face", go.Transform);
        // The quad sits at z = -0.61, 0.01 in front of the cube's face at -0.6, so the two
        // surfaces don't flicker through each other. This takes the mesh as centred on the head's
        // origin.
        face.Transform.LocalPosition = new Vector3(0f, 0f, -HalfSize - 0.01f);
        face.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad(HalfSize * 1.8f, HalfSize * 1.8f);
        var faceRenderer = face.AddComponent<MeshRenderer>();
        faceRenderer.SharedMaterial = new Material(Shader.Find("voxelface")) { Name = "Face" };
        faceRenderer.ShadowCasting = ShadowCastingMode.Off;
        go.AddComponent<FacialExpressionController>().SetUp(head, faceRenderer, new List<FacialExpressionController.FacialExpressionInfo>
        {
            new() { FacialExpressionType = FacialExpressionController.FacialExpressionTypes.Default, FacialExpressionTexture = FacialExpressionTextures.Default() },
            new() { FacialExpressionType = FacialExpressionController.FacialExpressionTypes.Damaged, FacialExpressionTexture = FacialExpressionTextures.Damaged() },
            new() { FacialExpressionType = FacialExpressionController.FacialExpressionTypes.Dead, FacialExpressionTexture = FacialExpressionTextures.Dead() },
        });
        return head;
    }
}
