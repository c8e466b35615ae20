namespace ActiveRagdoll;

/// <summary>
/// The humanoid bones a ragdoll looks up. A skeleton names its transforms after them ("Hips",
/// "LeftLowerLeg", ...), which is how the controller finds a bone of its animators.
/// </summary>
public enum HumanBodyBones
{
    Hips,
    LeftUpperLeg,
    RightUpperLeg,
    LeftLowerLeg,
    RightLowerLeg,
    LeftFoot,
    RightFoot,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    RightUpperArm,
    LeftLowerArm,
    RightLowerArm,
    LeftHand,
    RightHand,
}
