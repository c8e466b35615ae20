/*
 * Turns trigger contacts into voxel damage. Configure supplies the broadcaster and hit values,
 * Awake subscribes to the broadcaster's trigger event, and OnDestroy drops that subscription. Each
 * contact then runs through OnTriggerEnterHandler, which damages the touched part and pushes its
 * body.
 */
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>A test bullet: damages any part it touches and blasts it away once it has broken loose.</summary>
public class Bullet : Behaviour
{
    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;
    private string _partsTagName = GameObject.UntaggedTag;
    private float _damageValue;
    private float _explosionForce = 200f;
    private float _explosionRadius = 10f;

    /// <summary>
    /// Must run before Awake, which subscribes only if the broadcaster is already set.
    /// </summary>
    internal void Configure(CollisionEventHandlersBroadcast broadcast, string partsTagName, float damageValue,
        float explosionForce = 200f, float explosionRadius = 10f)
    {
        _collisionEventHandlersBroadcast = broadcast;
        _partsTagName = partsTagName;
        _damageValue = damageValue;
        _explosionForce = explosionForce;
        _explosionRadius = explosionRadius;
    }

    protected override void Awake()
    {
        if (_collisionEventHandlersBroadcast is not null) _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
    }

    protected override void OnDestroy()
    {
        if (_collisionEventHandlersBroadcast is not null) _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
    }

    /// <summary>
    /// A collider that yields no voxel part under the configured tag is ignored.
    /// </summary>
    public void OnTriggerEnterHandler(Collider other, Collider self)
    {
        if (!DestructibleVoxelParts.TryGetComponentWithTag(other.GameObject, _partsTagName, out var parts) || parts is null) return;
        // The point on the part nearest the bullet serves as both hit position and blast centre,
        // so the push spreads from the point of contact.
        var p = other.ClosestPoint(Transform.Position);
        parts.ApplyDamage(new DamageData { HitPosition = p, Damage = _damageValue });
        // The body is read after the damage is applied, so the push meets the part as the hit left
        // it; a part without a body takes damage only.
        parts.Rigidbody?.AddExplosionForce(_explosionForce, p, _explosionRadius);
    }

    public void OnCollisionEnterHandler(Collider other, Collider self)
    {
    }
}
