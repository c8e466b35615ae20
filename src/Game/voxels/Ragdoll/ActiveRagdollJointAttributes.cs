namespace ActiveRagdoll;

/// <summary>Tuning of the joints of an active ragdoll: one record for the root joint, one shared by all others.</summary>
public class ActiveRagdollJointAttributes
{
    public float AngularXDrivePositionSpring = 800f;
    public float AngularYZDrivePositionSpring = 800f;
    public float LinearLimitSpringSpring;
    public float LinearLimitSpringDampler;
    public float LinearLimitLimit;
    public float LinearLimitBounciness;
    public float LinearLimitContactDistance;
    public float RigidbodyMass = 10f;
    public float RigidbodyDrag = 1f;
    public float RigidbodyAngularDrag;
    public float BreakForce = float.PositiveInfinity;
    public float BreakTorque = float.PositiveInfinity;

    /// <summary>Copied to each joint; nothing reads it there.</summary>
    public float JointWeight = 1f;
}
