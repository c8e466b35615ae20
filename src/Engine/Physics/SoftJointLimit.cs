namespace Engine;

/// <summary>A joint limit: how far (metres, or degrees for angular limits) an axis may move.</summary>
public struct SoftJointLimit : IEquatable<SoftJointLimit>
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;

    public readonly bool Equals(SoftJointLimit other) =>
        Limit == other.Limit && Bounciness == other.Bounciness && ContactDistance == other.ContactDistance;

    public override readonly bool Equals(object? obj) => obj is SoftJointLimit o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Limit, Bounciness, ContactDistance);
    public static bool operator ==(SoftJointLimit a, SoftJointLimit b) => a.Equals(b);
    public static bool operator !=(SoftJointLimit a, SoftJointLimit b) => !a.Equals(b);
}
