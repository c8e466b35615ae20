using System.Numerics;

namespace Engine;

/// <summary>
/// The current world's physics scene (<see cref="World.Current"/>): gravity, the layer collision matrix
/// and queries. Queries hit trigger colliders unless told otherwise (<see cref="QueriesHitTriggers"/> or
/// a <see cref="QueryTriggerInteraction"/>).
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    private static PhysicsWorld Scene => World.Current.Physics;

    /// <summary>Gravity in m/s², (0, -9.81, 0) in a new world.</summary>
    public static Vector3 Gravity
    {
        get => Scene.Gravity;
        set => Scene.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => Scene.QueriesHitTriggers;
        set => Scene.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.OverlapSphere(center, radius, layerMask, triggers);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Scene.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    /// <summary>Makes two layers pass through each other (or collide again); applies to solid contacts and triggers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        Scene.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Scene.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Makes two colliders pass through each other (or collide again); solid contacts only.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) =>
        Scene.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => PhysicsWorld.Ignores(collider1, collider2);
}
