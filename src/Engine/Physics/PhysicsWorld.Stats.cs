namespace Engine;

/// <summary>What the simulation holds right now, for soak runs and diagnostics that check nothing outlives its scene.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Rigid bodies of live, enabled objects.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders of live, enabled objects (with or without a body).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies inside the physics library, including its fixed world body and the bodies of static colliders.</summary>
    public int SimulatedBodyCount => _jitter.RigidBodies.Count;

    /// <summary>Unmanaged memory the physics library holds for bodies, contacts and constraints.</summary>
    public long UnmanagedBytes => _jitter.RawData.TotalBytesAllocated;
}
