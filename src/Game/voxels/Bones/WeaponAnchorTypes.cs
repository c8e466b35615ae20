/*
 * Lists the body points a weapon can attach to; WeaponAnchorInfo pairs one with a transform.
 */
namespace MeshVoxelization;

public enum WeaponAnchorTypes
{
    Spine = 0,
    LeftHand = 1,
    RightHand = 2,
    LeftFoot = 3,
    RightFoot = 4,
}
