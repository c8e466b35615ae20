using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Rejects solid contacts that involve a trigger, an ignored pair of layers or of colliders, or two bodies
/// linked by a joint; all are read live, so run-time changes apply at once. Rejected pairs are dropped before the
/// shapes are even tested (triggers have their own overlap pass), which keeps bodies carrying many trigger
/// shapes, and heaps of debris that ignore each other, cheap.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld physics) : INarrowPhaseFilter, IBroadPhaseFilter
{
    /// <summary>
    /// The tree's own pair filter: a trigger shape never makes a solver pair, so its pairs are not even kept
    /// as candidates (a body with hundreds of trigger lumps would otherwise have them enumerated every step).
    /// Read only when a pair is first found, so it tests nothing that may change while the shape is in the tree.
    /// </summary>
    public static bool KeepsTreePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not ColliderShape { IsTrigger: true } && proxyB is not ColliderShape { IsTrigger: true } &&
        Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not ColliderShape a || proxyB is not ColliderShape b || Collides(a, b);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration) =>
        shapeA is not ColliderShape a || shapeB is not ColliderShape b || Collides(a, b);

    private bool Collides(ColliderShape a, ColliderShape b) =>
        !a.Collider.IsTrigger && !b.Collider.IsTrigger &&
        !physics.Ignores(a.Collider.GameObject.Layer, b.Collider.GameObject.Layer) &&
        !PhysicsWorld.Ignores(a.Collider, b.Collider) &&
        !physics.AreJoined(a.RigidBody, b.RigidBody);
}
