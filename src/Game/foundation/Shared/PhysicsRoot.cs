using Engine;

namespace Game;

/// <summary>Marks the object in the level under which everything that breaks loose is placed, so it goes with the level.</summary>
public sealed class PhysicsRoot : Behaviour
{
}
