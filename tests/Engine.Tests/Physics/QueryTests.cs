/*
 * Checks the spatial queries: rays, sphere overlaps, collider bounds and closest points. Each test
 * places colliders in a new TestWorld and queries at once, without a simulation step, so queries
 * must see objects as soon as they are created or moved. Expected numbers follow from the sizes
 * and positions of the shapes.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class QueryTests
{
    public enum Expect { Box, Trigger, Nothing }

    // A solid box (layer 3) at z = 5 behind a trigger box (layer 4) at z = 2; the ray starts at the origin along +z.
    [Theory]
    [InlineData(100f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, Expect.Trigger, 1.5f)]
    [InlineData(100f, Physics.AllLayers, QueryTriggerInteraction.Ignore, Expect.Box, 4.5f)]
    [InlineData(100f, 1 << 3, QueryTriggerInteraction.Collide, Expect.Box, 4.5f)]
    [InlineData(100f, 1 << 5, QueryTriggerInteraction.Collide, Expect.Nothing, 0f)]
    [InlineData(1f, Physics.AllLayers, QueryTriggerInteraction.Collide, Expect.Nothing, 0f)]
    [InlineData(4f, Physics.AllLayers, QueryTriggerInteraction.Ignore, Expect.Nothing, 0f)]
    public void Raycast_reports_the_nearest_collider_the_mask_and_trigger_rule_allow(
        float maxDistance, int mask, QueryTriggerInteraction triggers, Expect expect, float distance)
    {
        // Both boxes are 1 m deep, so their near faces lie at 5 - 0.5 = 4.5 and 2 - 0.5 = 1.5. A
        // limit of 4 with triggers ignored therefore misses: the trigger is skipped and the box is
        // out of reach.
        using var tw = new TestWorld();
        var box = PhysicsScene.Box(new Vector3(0, 0, 5), Vector3.One, "box");
        box.GameObject.Layer = 3;
        var trigger = PhysicsScene.Box(new Vector3(0, 0, 2), Vector3.One, "trigger", trigger: true);
        trigger.GameObject.Layer = 4;

        bool found = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, maxDistance, mask, triggers);

        Assert.Equal(expect != Expect.Nothing, found);
        if (!found) return;
        Assert.Same(expect == Expect.Box ? box : trigger, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    [Fact]
    public void Raycast_hit_names_the_body_of_a_child_collider()
    {
        using var tw = new TestWorld();
        var root = new GameObject("root");
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var child = GameObject.CreateChild("part", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 3);
        child.AddComponent<SphereCollider>();

        // The direction has length 2, yet the distance is expected in world units: the child's
        // sphere begins at 3 - 0.5 = 2.5. The hit's Transform is that of the body, not of the
        // child that holds the collider.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(root.Transform, hit.Transform);
    }

    [Fact]
    public void RaycastAll_lists_every_collider_nearest_first()
    {
        using var tw = new TestWorld();
        // Created before the nearer box, so creation order alone would give the wrong list.
        PhysicsScene.Box(new Vector3(0, 0, 5), Vector3.One, "far");
        PhysicsScene.Box(new Vector3(0, 0, 2), Vector3.One, "near");
        PhysicsScene.Box(new Vector3(3, 0, 2), Vector3.One, "aside");

        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal(new[] { "near", "far" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 1.5f, 4.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void OverlapSphere_finds_colliders_touching_the_sphere_only()
    {
        using var tw = new TestWorld();
        // Its near face is at x = 1.5, just inside the radius of 1.55.
        PhysicsScene.Box(new Vector3(2, 0, 0), Vector3.One, "touching");
        PhysicsScene.Box(new Vector3(2.2f, 2.2f, 0), Vector3.One, "corner-outside"); // box corner at 1.56 from the centre
        PhysicsScene.Ball(new Vector3(0, -1.2f, 0), 0.5f, "ball", gravity: false);

        // Sorted by name so that the test does not depend on the order in which colliders are
        // found.
        var found = Physics.OverlapSphere(Vector3.Zero, 1.55f).Select(c => c.Name).OrderBy(n => n);

        Assert.Equal(new[] { "ball", "touching" }, found);
    }

    [Fact]
    public void Collider_bounds_and_closest_points_follow_the_transform()
    {
        using var tw = new TestWorld();
        var box = PhysicsScene.Box(new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        box.Center = new Vector3(0.5f, 0, 0);
        box.Transform.Rotation = MathEx.Euler(0, 90, 0); // local x now points along world -z

        // Scaling makes the offset 0.5 * 2 = 1 and the x size 2 * 2 = 4; the rotation turns both
        // onto z. The centre becomes (1, 2, 3 - 1) and the bounds run from (0, 1, 0) to (2, 3, 4),
        // so (1, 10, -10) clamps to (1, 3, 0).
        var b = box.Bounds;
        Assert.Equal(new Vector3(1, 2, 2), b.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(2, 2, 4), b.Size, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1, 3, 0), box.ClosestPointOnBounds(new Vector3(1, 10, -10)), new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1, 2, 2), box.ClosestPoint(new Vector3(1, 2, 2)), new Vector3Comparer(1e-4f));

        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
        // Direction 0 lays the capsule along x. Height 4 includes the round ends, so the tip is at
        // x = 2.
        capsule.Direction = 0;
        capsule.Height = 4;
        Assert.Equal(new Vector3(4, 1, 1), capsule.Bounds.Size);
        Assert.Equal(new Vector3(2, 0, 0), capsule.ClosestPoint(new Vector3(9, 0, 0)));
        Assert.Equal(new Vector3(0, 0.5f, 0), capsule.ClosestPoint(new Vector3(0, 3, 0)));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal though their bits differ, so a constant
        /// keeps equal values from hashing apart.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
