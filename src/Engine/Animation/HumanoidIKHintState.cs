using System.Numerics;

namespace Engine;

/// <summary>One limb hint of an animator's IK pass, as set by its listeners.</summary>
internal struct HumanoidIKHintState
{
    public float PositionWeight;
    public Vector3 Position;
}
