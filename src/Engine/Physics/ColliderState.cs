using System.Numerics;

namespace Engine;

/// <summary>Run-time bookkeeping of a registered collider.</summary>
internal sealed class ColliderState
{
    public ColliderState(int id) => Id = id;

    public int Id { get; private set; }
    public bool Registered = true;
    public bool Dirty = true;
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
    public int StructureVersion = -1;

    /// <summary>Changes whenever the shape is built or placed anew in its body's frame.</summary>
    public int ShapeVersion;

    // What the last trigger pass saw of the shape, and whether it has moved since (see FindTriggerOverlaps).
    public int SeenShapeVersion = -1;
    public Jitter2.LinearMath.JVector SeenPosition;
    public Jitter2.LinearMath.JQuaternion SeenOrientation;
    public int SeenLayer = -1;
    public bool Moved;

    /// <summary>As new, under <paramref name="id"/>: for a collider registered again.</summary>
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
    }
}
