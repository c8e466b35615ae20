using System.Numerics;
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// One voxel as its own scene object: a small cube mesh, a box collider and a rigid body. Preparation
/// builds these from a model and merges them into parts; a loose single voxel can also break off by itself.
/// </summary>
public class DestructibleVoxel : Behaviour
{
    public const string VoxelUVProperty = "_VoxelUV";

    private Voxel? _voxel;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private Rigidbody? _rigidbody;
    private BoxCollider? _boxCollider;

    /// <summary>The faces that have no neighbour of the same part; none when the voxel was never prepared.</summary>
    public List<VoxelFaceDirection>? ApertureFaceDirections;

    private Mesh? _voxelMesh;
    private DestructibleVoxelAttributes? _destructibleVoxelAttributes;

    public Mesh? VoxelMesh => _voxelMesh;
    public Voxel? Voxel => _voxel;
    public BoxCollider? Collider => _boxCollider;
    public Material? Material => _meshRenderer?.SharedMaterial;
    public Rigidbody? RigidBody => _rigidbody;
    public Mesh? Mesh => _meshFilter?.SharedMesh;
    public VoxelCoord GridIndices => _voxel?.Coord ?? default;

    protected override void Awake()
    {
        if (_meshFilter is not null) _meshFilter.SharedMesh = _voxelMesh;
        if (_meshRenderer is null) return;
        var uv = _voxel is { UVs.Count: > 0 } ? _voxel.UVs[0] : Vector2.Zero;
        var block = new MaterialPropertyBlock();
        block.SetVector(VoxelUVProperty, new Vector4(uv.X, uv.Y, 0, 0));
        _meshRenderer.SetPropertyBlock(block);
    }

    /// <summary>Preparation: stores the record and mesh, fills the component references and sets the material.</summary>
    public void Prepare(Voxel voxel, Mesh voxelMesh, Material? material)
    {
        _voxel = voxel;
        _voxelMesh = voxelMesh;
        _meshFilter ??= GetComponent<MeshFilter>();
        _meshRenderer ??= GetComponent<MeshRenderer>();
        _boxCollider ??= GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        _rigidbody ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        if (_meshFilter is not null) _meshFilter.SharedMesh = voxelMesh;
        if (_meshRenderer is not null) _meshRenderer.SharedMaterial = material;
    }

    public void ManualStart(DestructibleVoxelAttributes destructibleVoxelAttributes)
    {
        _destructibleVoxelAttributes = destructibleVoxelAttributes;
        EnabledPhysics(false);
    }

    public void EnabledPhysics(bool enabled)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.UseGravity = enabled;
            _rigidbody.IsKinematic = !enabled;
        }
        if (_boxCollider is not null) _boxCollider.IsTrigger = !enabled;
    }

    public void Destruct()
    {
        GameObjectUtilities.SetUntagged(GameObject);
        EnabledPhysics(true);
        Transform.SetParent(_destructibleVoxelAttributes?.PhysicsParent, worldPositionStays: true);
    }
}
