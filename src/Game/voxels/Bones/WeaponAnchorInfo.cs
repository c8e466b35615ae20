using Engine;

namespace MeshVoxelization;

/// <summary>Where a weapon of the given kind is attached on a character.</summary>
public class WeaponAnchorInfo
{
    public WeaponAnchorTypes WeaponAnchorType;
    public Transform? TargetTransform;
}
