using System.Numerics;

namespace Engine;

/// <summary>
/// Run-time bookkeeping of a registered collider. A collider registered again takes its old one back through
/// <see cref="Reset"/>, which sets every field as a new one has it.
/// </summary>
internal sealed class ColliderState
{
    public ColliderState(int id) => Reset(id);

    public int Id { get; private set; }
    public bool Registered;
    public bool Dirty;
    public ColliderShape? Shape;

    /// <summary>The body it moves with; null when static.</summary>
    public Rigidbody? Body;

    /// <summary>Too large or not finite to simulate: it stays out of the simulation until its size or place changes.</summary>
    public bool Refused;

    /// <summary>The body of its own made for a static collider.</summary>
    public Jitter2.Dynamics.RigidBody? StaticBody;

    // What the shape was built from, to notice changes cheaply.
    public uint Stamp;
    public Vector3 Scale;
    public int StructureVersion;

    /// <summary>Changes whenever the shape is built or placed anew in its body's frame.</summary>
    public int ShapeVersion;

    // What the last trigger pass saw of the shape, and whether it has moved since (see FindTriggerOverlaps).
    public int SeenShapeVersion;
    public Jitter2.LinearMath.JVector SeenPosition;
    public Jitter2.LinearMath.JQuaternion SeenOrientation;
    public int SeenLayer;
    public bool Moved;

    /// <summary>As new, under <paramref name="id"/>.</summary>
    public void Reset(int id)
    {
        Id = id;
        Registered = true;
        Dirty = true;
        Shape = null;
        Body = null;
        Refused = false;
        StaticBody = null;
        Stamp = 0;
        Scale = default;
        StructureVersion = -1;
        ShapeVersion = 0;
        SeenShapeVersion = -1;
        SeenPosition = default;
        SeenOrientation = default;
        SeenLayer = -1;
        Moved = false;
    }
}
