/*
 * Builds a small bone hierarchy with breakable parts for destruction tests. The constructor
 * creates and links the objects, Initialize then hands the attributes to the body, and Break
 * damages parts of a chosen bone. Bones keeps the order of the constructor's arguments, which is
 * also what parent indices refer to.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game.Tests.Support;

/// <summary>
/// A live destructible body without joints: a tree of bones given as (name, parent index, part count),
/// each part one cube of <c>voxelsPerPart</c> voxels with no neighbours. Not yet initialised.
/// </summary>
public sealed class BoneBodyFixture
{
    public GameObject Root { get; }
    public DestructibleVoxelSkinnedMesh Body { get; }
    public List<DestructibleVoxelBone> Bones { get; } = new();

    public BoneBodyFixture(params (string Name, int Parent, int Parts)[] bones) : this(1, bones) { }

    public BoneBodyFixture(int voxelsPerPart, params (string Name, int Parent, int Parts)[] bones)
    {
        Root = new GameObject("Body");
        Body = Root.AddComponent<DestructibleVoxelSkinnedMesh>();
        // Two opposite corners are enough for RecalculateBounds to give a box one unit wide on
        // each axis.
        var cube = new Mesh("Cube") { Vertices = new Vector3[] { new(-0.5f), new(0.5f) } };
        cube.RecalculateBounds();
        var material = new Material { Name = "Skin" };
        foreach (var (name, parent, parts) in bones)
        {
            var go = new GameObject(name);
            // A negative parent attaches to the root. Any other index must name an earlier entry,
            // because Bones is filled as the loop runs: ("Hips", -1, 1), ("Leg", 0, 2) works, the
            // reverse order would not.
            go.Transform.SetParent(parent < 0 ? Root.Transform : Bones[parent].Transform, worldPositionStays: false);
            var bone = go.AddComponent<DestructibleVoxelBone>();
            if (parent >= 0) Bones[parent].AddChildBone(bone);
            for (int i = 0; i < parts; i++)
            {
                var part = new GameObject($"{name}Part{i}").AddComponent<DestructibleVoxelParts>();
                // Bones.Count is still this bone's own index here, so the second part of the third
                // bone gets (2, 4, 0). Steps of 2 keep the unit cubes apart.
                part.Prepare(cube, material, go.Transform, voxelsPerPart, new Vector3(i * 2f, Bones.Count * 2f, 0f));
                part.SetVoxelBone(bone);
                bone.VoxelParts.Add(part);
            }
            Bones.Add(bone);
        }
    }

    /// <summary>
    /// Throws when no bone, or more than one, has the name.
    /// </summary>
    public DestructibleVoxelBone this[string name] => Bones.Single(b => b.Name == name);

    public void Initialize(DestructibleVoxelSkinnedMeshAttributes? mesh = null, DestructibleVoxelBoneAttributes? bone = null) =>
        Body.Initialize(mesh ?? new DestructibleVoxelSkinnedMeshAttributes(), bone ?? new DestructibleVoxelBoneAttributes(),
            new DestructibleVoxelPartsAttributes { TagName = "VoxelParts" });

    /// <summary>Breaks parts of a bone in order, each with its own record.</summary>
    public static void Break(DestructibleVoxelBone bone, int count)
    {
        // Starts at index 0 on every call; count must not exceed the number of parts in the list.
        for (int i = 0; i < count; i++) bone.VoxelParts[i].ApplyDamage(new Utilities.DamageData { Damage = 10000f });
    }
}
