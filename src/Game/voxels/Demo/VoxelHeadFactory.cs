/*
 * Assembles a head directly in the scene: a checkered cube in two purples, a box collider of the
 * mesh's size, a rigidbody and the head component, which is configured with both and initialised
 * before the face is added.
 */
using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>Builds the test scene's head block: a purple voxel cube with a code-drawn face on its front.</summary>
public static class VoxelHeadFactory
{
    private const int Side = 6;
    private const float VoxelSize = 0.2f;
    public const float HalfSize = Side * VoxelSize * 0.5f;

    public static DestructibleVoxelProxyBlockHead Create(Vector3 position)
    {
        var palette = new Color[VoxelModel.PaletteSize];
        palette[1] = Color.FromHex("#7D3CC8");
        palette[2] = Color.FromHex("#9B5DE5");
        var material = VoxelPalette.CreateMaterial("Head", palette, palette[1]);
        var mesh = VoxelHeadBlock.CheckeredCube("Head", Side, palette, 2, 1, VoxelSize, material);

        var go = new GameObject("Head");
        go.Transform.Position = position;
        VoxelHeadBlock.AddCubeRenderer(go, mesh, material);
        var box = go.AddComponent<BoxCollider>();
        box.Size = mesh.Bounds.Size;
        var body = go.AddComponent<Rigidbody>();
        var head = go.AddComponent<DestructibleVoxelProxyBlockHead>();
        head.Configure(body, box);
        head.Initialize();
        // The face lies on the -z side, 0.01 beyond the surface at 0.6 so the two do not coincide,
        // and is sized 0.6 * 1.8 = 1.08 against a cube side of 1.2.
        VoxelHeadBlock.AddFace(head, new Vector3(0f, 0f, -HalfSize - 0.01f), Quaternion.Identity, HalfSize * 1.8f, "Face");
        return head;
    }
}
