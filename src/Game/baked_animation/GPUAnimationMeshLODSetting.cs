using Engine;

namespace GPUAnimationBaker;

/// <summary>A runtime mesh for one level of detail, used beyond <see cref="ThresholdDistance"/> from the camera.</summary>
public sealed class GPUAnimationMeshLODSetting
{
    public Mesh LODMesh;
    public float ThresholdDistance;

    public GPUAnimationMeshLODSetting(Mesh mesh, float distance)
    {
        LODMesh = mesh;
        ThresholdDistance = distance;
    }
}
