using System.Numerics;

namespace Engine;

/// <summary>One limb goal of an animator's IK pass, as set by its listeners.</summary>
internal struct HumanoidIKGoalState
{
    public float PositionWeight;
    public float RotationWeight;
    public Vector3 Position;
    public Quaternion Rotation;
}
