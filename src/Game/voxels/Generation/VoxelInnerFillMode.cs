namespace MeshVoxelization;

/// <summary>The rule that decides whether an open face is textured or blank (an inner face).</summary>
public enum VoxelInnerFillMode
{
    GlobalAndLocal = 0,
    OnlyGlobal = 1,
}
