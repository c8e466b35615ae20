using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>One bone of a voxel humanoid: its joint's rest position, its voxel box (centre and size in voxels) and colours.</summary>
internal readonly record struct VoxelBoneSpec(string Name, string? Parent, Vector3 Pivot, Vector3 BoxCenter, (int X, int Y, int Z) Size, byte Color, byte Shade)
{
    /// <summary>
    /// Puts a voxel bone on <paramref name="bone"/> (under <paramref name="parent"/>, null for the root) with
    /// this bone's box as its lumps: every third voxel by x + y + z in the shade, the box's bottom centre
    /// below its centre and the lumps cut by <paramref name="settings"/>.
    /// </summary>
    public DestructibleVoxelBone AddVoxelBone(GameObject bone, DestructibleVoxelBone? parent, Color[] palette, Material material, VoxelPreparationSettings settings)
    {
        var size = new Vector3(Size.X, Size.Y, Size.Z) * settings.VoxelSize;
        var boxCenter = BoxCenter - Pivot;

        var voxelBone = bone.AddComponent<DestructibleVoxelBone>();
        parent?.AddChildBone(voxelBone);

        var model = new VoxelModel(Name, Size.X, Size.Y, Size.Z);
        Array.Copy(palette, model.Palette, palette.Length);
        for (int y = 0; y < Size.Y; y++)
            for (int z = 0; z < Size.Z; z++)
                for (int x = 0; x < Size.X; x++)
                    model.Add(x, y, z, (x + y + z) % 3 == 0 ? Shade : Color);
        var prepared = DestructibleVoxelMeshPreparer.Prepare(model, settings, material);
        var bottom = boxCenter - new Vector3(0f, size.Y * 0.5f, 0f);
        foreach (var parts in prepared.GetComponentsInChildren<DestructibleVoxelParts>(includeInactive: true))
        {
            var local = parts.Transform.LocalPosition;
            parts.Transform.SetParent(bone.Transform, worldPositionStays: false);
            parts.Transform.LocalPosition = bottom + local;
            parts.SetVoxelBone(voxelBone);
            voxelBone.VoxelParts.Add(parts);
        }
        voxelBone.SetPartsCount(voxelBone.VoxelParts.Count);
        voxelBone.CachePartsInitialLocalPositions();
        return voxelBone;
    }
}
