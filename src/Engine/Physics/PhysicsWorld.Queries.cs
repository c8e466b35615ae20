/*
 * Answers ray and sphere queries, each of which rejects unusable input, calls Flush, stores its
 * filter through BeginQuery and then asks Jitter2's dynamic tree. The single-hit Raycast hands the
 * filter to the tree, while RaycastAll and the sphere queries gather candidates first, then run
 * RayPre and an exact shape test on each. The filter settings and working lists are fields that
 * queries on one world share, so one query must finish before the next begins. Callers get copied
 * results, never the lists themselves.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Ray and volume queries. They see the scene as it is now: pending shape and pose changes are applied first.</summary>
public sealed partial class PhysicsWorld
{
    // The ray filter reads these instead of capturing them, so a query allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _queryMask;
    private bool _queryTriggers;
    private readonly List<RaycastHit> _rayHits = new();
    private readonly List<Collider> _overlaps = new();

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var dir = MathEx.Normalized(direction);
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // distances; hit then stays default.
        if (dir == Vector3.Zero || !(maxDistance > 0f) || !JitterMath.IsFinite(origin)) return false;
        Flush();
        BeginQuery(layerMask, triggers);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, null!, out var proxy, out var normal, out float lambda)
            : _jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null!, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        // The direction was normalized, so lambda is a distance: from (0, 3, 0) along (0, -5, 0),
        // dir is (0, -1, 0) and a lambda of 2 gives the point (0, 1, 0).
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = normal.ToNumerics(),
            Distance = lambda,
            Collider = shape.Collider,
        };
        return true;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var dir = MathEx.Normalized(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0f) || !JitterMath.IsFinite(origin)) return [];
        Flush();
        BeginQuery(layerMask, triggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _candidates.Clear();
        // This query takes no length limit, so shapes past maxDistance are dropped in the loop; a
        // hit at exactly maxDistance is kept.
        _jitter.DynamicTree.Query(_candidates, o, d);
        _rayHits.Clear();
        foreach (var proxy in _candidates)
        {
            if (!RayPre(proxy) || proxy is not ColliderShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out float lambda) || lambda > maxDistance) continue;
            _rayHits.Add(new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToNumerics(), Distance = lambda, Collider = shape.Collider });
        }
        // The sort is not stable, so hits at equal distances come in no guaranteed order.
        _rayHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return _rayHits.ToArray();
    }

    /// <summary>Every collider that overlaps the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(center, radius, layerMask, triggers);
        return _overlaps.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders that overlap the sphere and returns how many (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectOverlaps(center, radius, layerMask, triggers);
        // Overlaps beyond the array's length are dropped, and slots from n onward keep their old
        // contents, so callers must read only the first n.
        int n = Math.Min(results.Length, _overlaps.Count);
        for (int i = 0; i < n; i++) results[i] = _overlaps[i];
        return n;
    }

    private void CollectOverlaps(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the input check, so a rejected query yields nothing instead of the
        // previous query's colliders.
        _overlaps.Clear();
        if (!(radius >= 0f) || !JitterMath.IsFinite(center)) return;
        Flush();
        BeginQuery(layerMask, triggers);
        var c = center.ToJ();
        var extent = new JVector(radius, radius, radius);
        _candidates.Clear();
        _jitter.DynamicTree.Query(_candidates, new JBoundingBox(c - extent, c + extent));
        // A radius of 0 is allowed and tested as a sphere of 0.00001, so the exact test still has
        // a volume to work with.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (!RayPre(proxy) || proxy is not ColliderShape shape) continue;
            var body = shape.RigidBody;
            // The box search also finds shapes near its corners: with radius 1, a point at (0.9,
            // 0.9, 0.9) from the center is inside the box but about 1.56 away.
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) _overlaps.Add(shape.Collider);
        }
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        // Collide and UseGlobal are the only values that can admit triggers, the latter only while
        // QueriesHitTriggers is set.
        _queryTriggers = triggers == QueryTriggerInteraction.Collide ||
                         (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    /// <summary>
    /// Layer 3 tests bit value 8; layer 31 is the sign bit, hence the comparison with != 0 instead
    /// of &gt; 0.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s &&
        (_queryMask & (1 << s.Collider.GameObject.Layer)) != 0 &&
        (_queryTriggers || !s.Collider.IsTrigger);
}
