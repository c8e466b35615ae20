using System.Numerics;
using System.Runtime.CompilerServices;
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

    /// <summary>The collider's trigger flag when the shape was placed: changing the flag places the shape anew.</summary>
    public bool IsTrigger { get; private set; }

    /// <summary>Centre of the shape relative to the body's transform origin, in the body's axes (world units).</summary>
    public Vector3 FrameOffset { get; private set; }

    /// <summary>Volume of the primitive; weights the centre of mass.</summary>
    public float Volume { get; private set; }

    /// <summary>Places the shape again, for another attachment of the same primitive (it must be detached).</summary>
    public void Place(Vector3 frameOffset, Quaternion frameRotation, float volume)
    {
        // A new id, as a new shape would take: contacts are ordered by shape ids.
        Unsafe.AsRef(in ShapeId) = Jitter2.World.RequestId();
        Translation = frameOffset.ToJ();
        Transformation = JMatrix.CreateFromQuaternion(frameRotation.ToJ());
        FrameOffset = frameOffset;
        Volume = volume;
        IsTrigger = Collider.IsTrigger;
    }
}
