using System.Numerics;

namespace Engine;

/// <summary>
/// A solid contact as one side sees it: the other collider, its body and the touching points. The physics
/// world keeps one record per side of each touching pair and refreshes it every step while the contact lasts,
/// so a record kept past the callback shows the latest step.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>Velocity of this side's body relative to the other's, as they were before the step that found the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    internal void SetContact(int index, in ContactPoint point) => _contacts[index] = point;

    /// <summary>Forgets the colliders it names, so that a pooled record holds nothing of a scene already gone.</summary>
    internal void Clear()
    {
        Array.Clear(_contacts);
        Collider = null!;
        Rigidbody = null;
        ContactCount = 0;
        RelativeVelocity = default;
    }
}
