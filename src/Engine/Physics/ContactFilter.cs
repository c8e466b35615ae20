using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Rejects solid contacts that involve a trigger, an ignored pair of layers or two bodies linked by a
/// joint; all are read live, so run-time changes apply at once. Pairs with a trigger are dropped before
/// the shapes are even tested (triggers have their own overlap pass), which keeps bodies carrying many
/// trigger shapes cheap; a collider that stops being a trigger gets a new shape, so its pairs are found anew.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld physics) : INarrowPhaseFilter, IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is ColliderShape a && a.Collider.IsTrigger) && !(proxyB is ColliderShape b && b.Collider.IsTrigger);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
        if (a.Collider.IsTrigger || b.Collider.IsTrigger) return false;
        if (physics.AreJoined(a.RigidBody, b.RigidBody)) return false;
        return !physics.Ignores(a.Collider.GameObject.Layer, b.Collider.GameObject.Layer);
    }
}
