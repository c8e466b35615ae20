namespace Engine;

/// <summary>Makes a joint limit springy: with a spring above 0 the limit pulls back instead of stopping hard.</summary>
public struct SoftJointLimitSpring : IEquatable<SoftJointLimitSpring>
{
    public float Spring;
    public float Damper;

    public readonly bool Equals(SoftJointLimitSpring other) => Spring == other.Spring && Damper == other.Damper;
    public override readonly bool Equals(object? obj) => obj is SoftJointLimitSpring o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Spring, Damper);
    public static bool operator ==(SoftJointLimitSpring a, SoftJointLimitSpring b) => a.Equals(b);
    public static bool operator !=(SoftJointLimitSpring a, SoftJointLimitSpring b) => !a.Equals(b);
}
