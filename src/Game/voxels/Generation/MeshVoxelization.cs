namespace MeshVoxelization;

/// <summary>Holds the resource folder of prepared destructible meshes.</summary>
public sealed class MeshVoxelization : Engine.Component
{
    public const string DIR_NAME = "DestructibleVoxelMeshes";
}
