namespace Engine;

/// <summary>The physics scene of a world (placeholder until the physics layer lands).</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float dt) { _ = _world; _ = dt; }

    public void Dispose() { }
}
