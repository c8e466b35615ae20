using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
    /// The tree's own pair filter: pairs that can never make a solver contact are not even kept as candidates,
    /// so they are neither enumerated every step nor added and removed whenever a shape is moved: a pair with a
    /// trigger shape (a body with hundreds of trigger lumps), and a pair with no dynamic body (a dormant
    /// skeleton posed every step against itself and the track). What it reads must not change while a shape is
    /// in the tree: the trigger flag places the shape anew, and <see cref="PhysicsWorld.SetMotionType"/> takes a
    /// body's shapes out of the tree and back around a change of motion.
    /// </summary>
    public static bool KeepsTreePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not ColliderShape a || proxyB is not ColliderShape b
            ? Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB)
            : !a.IsTrigger && !b.IsTrigger && !ReferenceEquals(a.RigidBody, b.RigidBody) &&
              (a.RigidBody.Data.MotionType == MotionType.Dynamic || b.RigidBody.Data.MotionType == MotionType.Dynamic);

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
