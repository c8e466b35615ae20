namespace Engine;

/// <summary>
/// The bones of a humanoid skeleton that an animator's humanoid map can name. A skeleton built for the
/// map names its transforms after them ("Hips", "LeftLowerArm", ...), which is how the default map finds them.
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
