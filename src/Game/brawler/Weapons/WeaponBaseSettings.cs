using Engine;
using Utilities;

namespace Game;

/// <summary>A weapon's template parts (its contact relays, anchors and hit particle) and its damage.</summary>
public readonly record struct WeaponBaseSettings
{
    public WeaponBaseSettings() { }

    public required List<CollisionEventHandlersBroadcast> Broadcasts { get; init; }
    public required Transform? MoveAnchor { get; init; }
    public required Rigidbody? MoveAnchorRigidbody { get; init; }
    public required Transform? ScaleAnchor { get; init; }
    public required ParticleEffect? HitParticlePrefab { get; init; }
    public int HitParticlPoolNum { get; init; } = 5;
    public float DefaultDamageValue { get; init; } = 10f;
    public float AttackingDamageValue { get; init; } = 20f;
}
