using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>The physics shape of one collider, placed in the frame of the body that carries it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, Vector3 frameOffset, Quaternion frameRotation, float volume)
        : base(primitive, frameOffset.ToJ(), JMatrix.CreateFromQuaternion(frameRotation.ToJ()))
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
        FrameOffset = frameOffset;
        Volume = volume;
    }

    public Collider Collider { get; }

    /// <summary>The collider's trigger flag when the shape was built: changing the flag rebuilds the shape.</summary>
    public bool IsTrigger { get; }

    /// <summary>Centre of the shape relative to the body's transform origin, in the body's axes (world units).</summary>
    public Vector3 FrameOffset { get; }

    /// <summary>Volume of the primitive; weights the centre of mass.</summary>
    public float Volume { get; }
}
