/*
 * Checks the rotation conventions of MathEx and how transforms combine through their parents. The
 * first tests need no world, as they are plain maths on quaternions and vectors. The others build
 * small hierarchies in a TestWorld and compare world and local values, or the version number that
 * tells whether a placement may have changed.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since results built from rotations carry small rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotations_are_left_handed_and_euler_applies_z_then_x_then_y()
    {
        Near(MathEx.Right, Vector3.Transform(MathEx.Forward, MathEx.Euler(0, 90, 0)));
        Near(-MathEx.Up, Vector3.Transform(MathEx.Forward, MathEx.Euler(90, 0, 0)));
        Near(MathEx.Up, Vector3.Transform(MathEx.Right, MathEx.Euler(0, 0, 90)));
        var q = MathEx.Euler(30, 40, 50);
        // In a System.Numerics quaternion product the right-hand factor is applied first, so this
        // reads z, then x, then y.
        var expected = MathEx.Euler(0, 40, 0) * MathEx.Euler(30, 0, 0) * MathEx.Euler(0, 0, 50);
        Assert.True(MathEx.Angle(expected, q) < 0.01f);
        Near(new Vector3(30, 40, 50), MathEx.ToEuler(q));
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        // The direction is not of unit length and has no vertical part, so up can stay exactly up.
        var q = MathEx.LookRotation(new Vector3(1, 0, 1), MathEx.Up);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(MathEx.Forward, q));
        Near(MathEx.Up, Vector3.Transform(MathEx.Up, q));
    }

    [Fact]
    public void World_placement_composes_through_parents()
    {
        using var tw = new TestWorld();
        var p = new GameObject("p");
        p.Transform.Position = new Vector3(0, 0, 5);
        p.Transform.Rotation = MathEx.Euler(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = GameObject.CreateChild("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotate, then move: (0, 0, 1) becomes (0, 0, 2), turned 90 degrees about y it
        // is (2, 0, 0), and the parent adds (0, 0, 5).
        Near(new Vector3(2, 0, 5), c.Transform.Position);
        Near(new Vector3(2, 2, 2), c.Transform.LossyScale);
        c.Transform.Position = new Vector3(0, 0, 5);
        Near(Vector3.Zero, c.Transform.LocalPosition);
        // Detaching keeps the world placement, so the parent's scale of 2 moves into the child's
        // local scale.
        c.Transform.SetParent(null);
        Near(new Vector3(0, 0, 5), c.Transform.Position);
        Near(new Vector3(2, 2, 2), c.Transform.LocalScale);
    }

    [Fact]
    public void The_placement_version_moves_with_every_own_set_and_with_a_grandparent_move_after_the_world_was_read()
    {
        using var tw = new TestWorld();
        var root = new GameObject("root");
        var mid = GameObject.CreateChild("mid", root.Transform);
        var leaf = GameObject.CreateChild("leaf", mid.Transform);
        // The world position is read first, so the later moves must be noticed even after it has
        // been worked out once.
        _ = leaf.Transform.Position;
        uint seen = leaf.Transform.PlacementVersion;
        // Reading the version does not change it.
        Assert.Equal(seen, leaf.Transform.PlacementVersion);

        root.Transform.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(seen, leaf.Transform.PlacementVersion);

        seen = leaf.Transform.PlacementVersion;
        leaf.Transform.LocalPosition = new Vector3(0, 1, 0);
        Assert.NotEqual(seen, leaf.Transform.PlacementVersion);
        Near(new Vector3(1, 1, 0), leaf.Transform.Position);
        seen = leaf.Transform.PlacementVersion;
        // The leaf sits on the y axis of mid, so this turn leaves its position at (1, 1, 0). The
        // version must move all the same, because its rotation changed.
        mid.Transform.LocalRotation = MathEx.Euler(0, 90, 0);
        Assert.NotEqual(seen, leaf.Transform.PlacementVersion);
    }
}
