using System.Numerics;
using ActiveRagdoll;
using Engine;

namespace MeshVoxelization;

/// <summary>One bone of a voxel humanoid: its joint's rest position, its voxel box (centre and size in voxels) and colours.</summary>
internal readonly record struct VoxelBoneBlueprint(string Name, string? Parent, Vector3 Pivot, Vector3 BoxCenter, (int X, int Y, int Z) Size, byte Color, byte Shade)
{
    /// <summary>
    /// The bone's physical body: a rigid body, a solid box, the joint to its parent's body (among the built
    /// <paramref name="physical"/> bones) driven with <paramref name="positionDamper"/>, and the twin bone it follows.
    /// </summary>
    public void AddJoint(GameObject bone, Dictionary<string, Transform> physical, Vector3 colliderCenter, Vector3 colliderSize,
        float positionDamper, Transform twinBone)
    {
        bone.AddComponent<Rigidbody>();
        var collider = bone.AddComponent<BoxCollider>();
        collider.Center = colliderCenter;
        collider.Size = colliderSize;
        var joint = bone.AddComponent<ConfigurableJoint>();
        if (Parent is null)
        {
            // Turns about the vertical; the drive holds the body upright against the world.
            joint.Axis = new Vector3(0f, -1f, 0f);
            joint.SecondaryAxis = new Vector3(0f, 0f, 1f);
        }
        else
        {
            joint.ConnectedBody = physical[Parent].GetComponent<Rigidbody>();
        }
        var drive = new JointDrive { PositionDamper = positionDamper };
        joint.AngularXDrive = drive;
        joint.AngularYZDrive = drive;
        bone.AddComponent<ActiveRagdollJoint>().Configure(twinBone);
    }

    /// <summary>
    /// Puts a voxel bone on <paramref name="bone"/>, under its parent's among the built <paramref name="physical"/>
    /// bones, with this bone's box as its lumps: every third voxel by x + y + z in the shade, the lumps cut by
    /// <paramref name="settings"/>.
    /// </summary>
    public void AddVoxelBone(GameObject bone, Dictionary<string, Transform> physical, Color[] palette, Material material, VoxelPreparationSettings settings)
    {
        var size = new Vector3(Size.X, Size.Y, Size.Z) * settings.VoxelSize;
        var boxCenter = BoxCenter - Pivot;

        var voxelBone = bone.AddComponent<DestructibleVoxelBone>();
        if (Parent is not null) physical[Parent].GetComponent<DestructibleVoxelBone>()!.AddChildBone(voxelBone);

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
    }
}
