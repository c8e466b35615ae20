using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game.Tests.Support;

/// <summary>A live static prop of hand-made parts (one cube mesh each) in a row along x, not yet initialised.</summary>
public sealed class VoxelPropFixture
{
    public GameObject Root { get; }
    public DestructibleVoxelStaticMesh Mesh { get; }
    public List<DestructibleVoxelParts> Parts { get; } = new();
    public Material Material { get; } = new() { Name = "Shared" };

    public VoxelPropFixture(int partCount, int voxelsPerPart = 1, string name = "Prop")
    {
        Root = new GameObject(name);
        Mesh = Root.AddComponent<DestructibleVoxelStaticMesh>();
        var cube = Cube();
        for (int i = 0; i < partCount; i++)
        {
            var part = new GameObject("Part" + i).AddComponent<DestructibleVoxelParts>();
            part.Prepare(cube, Material, Root.Transform, voxelsPerPart, new Vector3(i * 2f, 0, 0));
            Parts.Add(part);
        }
    }

    public void Initialize(DestructibleVoxelStaticMeshAttributes? meshAttributes = null, DestructibleVoxelPartsAttributes? partsAttributes = null) =>
        Mesh.Initialize(meshAttributes ?? new DestructibleVoxelStaticMeshAttributes(), partsAttributes ?? new DestructibleVoxelPartsAttributes());

    /// <summary>Makes every part in <paramref name="neighbors"/> a neighbour of <paramref name="part"/> (and the bottom ones below it).</summary>
    public static void Link(DestructibleVoxelParts part, IEnumerable<DestructibleVoxelParts> neighbors, IEnumerable<DestructibleVoxelParts>? bottom = null) =>
        part.SetNeighborPartsList(neighbors.ToList(), (bottom ?? Enumerable.Empty<DestructibleVoxelParts>()).ToList());

    private static Mesh Cube()
    {
        var mesh = new Mesh("Cube")
        {
            Vertices = new Vector3[] { new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
