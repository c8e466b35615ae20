namespace Engine;

/// <summary>The limb ends that a humanoid animator's IK pass can pull toward a goal.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
