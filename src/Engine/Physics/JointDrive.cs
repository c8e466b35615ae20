namespace Engine;

/// <summary>
/// A joint motor that pulls toward a target like a spring (N·m per radian) with a damper (N·m·s per radian),
/// exerting at most <see cref="MaximumForce"/>. A new drive has no spring and an unlimited force.
/// </summary>
public struct JointDrive : IEquatable<JointDrive>
{
    public float PositionSpring;
    public float PositionDamper;
    public float MaximumForce = float.MaxValue;

    public JointDrive()
    {
    }

    public readonly bool Equals(JointDrive other) =>
        PositionSpring == other.PositionSpring && PositionDamper == other.PositionDamper && MaximumForce == other.MaximumForce;

    public override readonly bool Equals(object? obj) => obj is JointDrive o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(PositionSpring, PositionDamper, MaximumForce);
    public static bool operator ==(JointDrive a, JointDrive b) => a.Equals(b);
    public static bool operator !=(JointDrive a, JointDrive b) => !a.Equals(b);
}
