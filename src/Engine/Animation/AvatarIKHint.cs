namespace Engine;

/// <summary>The middle joints of the limbs, which an IK hint bends toward a point.</summary>
public enum AvatarIKHint
{
    LeftKnee = 0,
    RightKnee = 1,
    LeftElbow = 2,
    RightElbow = 3,
}
