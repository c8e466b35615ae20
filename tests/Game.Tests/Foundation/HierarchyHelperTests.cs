/*
 * Checks the helpers that search, change and measure an object hierarchy, plus the closest-vertex
 * search on a mesh. The constructor builds one small tree in which names and tags repeat at
 * different depths, so a result shows both which object was found and in what order the search
 * went. Searches are compared as full paths through PathOf, because a name alone could not tell
 * the two "Target" objects apart. Tests may change the tree freely, since xUnit builds a new
 * instance per test.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class HierarchyHelperTests : IDisposable
{
    private sealed class Marker : Behaviour
    {
    }

    private readonly FoundationWorld _world = new();
    private readonly GameObject _root;

    // Root
    //   A (tag "Enemy")
    //     Target (tag "Goal")
    //   B (tag "Goal")
    //   Target
    public HierarchyHelperTests()
    {
        _root = new GameObject("Root");
        var a = Child("A", _root, "Enemy");
        Child("Target", a, "Goal");
        Child("B", _root, "Goal");
        Child("Target", _root, GameObject.UntaggedTag);
    }

    public void Dispose() => _world.Dispose();

    private static GameObject Child(string name, GameObject parent, string tag)
    {
        var child = GameObject.CreateChild(name, parent.Transform);
        child.Tag = tag;
        return child;
    }

    private static string PathOf(Transform? t)
    {
        if (t == null) return "null";
        var names = new List<string>();
        // Walks up to the root and inserts each name at the front, so the path reads from the top
        // down, for example "Root/A/Target".
        for (var current = t; current != null; current = current.Parent) names.Insert(0, current.Name);
        return string.Join("/", names);
    }

    /// <summary>
    /// "Target" exists under A and directly under Root. Depth-first order goes into A before
    /// looking at its later siblings, so Root/A/Target wins, where a breadth-first search would
    /// give Root/Target. "Root" is found only when the start object is included, and "target" fails
    /// because case counts.
    /// </summary>
    [Theory]
    [InlineData("Target", false, "Root/A/Target")]
    [InlineData("B", false, "Root/B")]
    [InlineData("Root", false, "null")]
    [InlineData("Root", true, "Root")]
    [InlineData("target", true, "null")]
    [InlineData("Missing", true, "null")]
    public void Name_search_is_depth_first_pre_order_over_the_descendants(string name, bool withSelf, string expected)
    {
        var found = withSelf
            ? TransformUtilities.RecursiveFindChildWithSelf(_root.Transform, name)
            : TransformUtilities.RecursiveFindChild(_root.Transform, name);

        Assert.Equal(expected, PathOf(found));
    }

    /// <summary>
    /// Root/A/Target also carries "Goal" and comes before B in a depth-first walk, so the answer
    /// Root/B shows that grandchildren are skipped. "Untagged" matches like an ordinary tag.
    /// </summary>
    [Theory]
    [InlineData("Goal", "Root/B")]
    [InlineData("Enemy", "Root/A")]
    [InlineData("Untagged", "Root/Target")]
    [InlineData("goal", "null")]
    public void Find_child_by_tag_looks_at_direct_children_only(string tag, string expected)
    {
        Assert.Equal(expected, PathOf(GameObjectUtilities.FindChildByTag(_root, tag)?.Transform));
    }

    [Fact]
    public void Find_child_by_tag_ignores_a_matching_grandchild()
    {
        var a = _root.Transform.GetChild(0).GameObject;
        GameObjectUtilities.SetUntagged(a);

        Assert.Null(GameObjectUtilities.FindChildByTag(_root, "Enemy"));
        Assert.Equal(GameObject.UntaggedTag, a.Tag);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroy_children_removes_every_direct_child_but_keeps_the_object(bool immediate)
    {
        // The children are collected before the call, because afterwards they can no longer be
        // reached through the parent.
        var children = Enumerable.Range(0, _root.Transform.ChildCount).Select(i => _root.Transform.GetChild(i).GameObject).ToList();

        GameObjectUtilities.DestroyChildren(_root, immediate);
        // Immediate destruction takes effect before the call returns; the deferred kind leaves the
        // objects alive until a frame has run. A destroyed engine object compares equal to null
        // even though the list still holds a reference to it.
        Assert.Equal(immediate, children.All(c => c == null));
        _world.Frames(1);

        Assert.All(children, c => Assert.True(c == null));
        Assert.True(_root != null);
        Assert.Equal(0, _root.Transform.ChildCount);
    }

    [Fact]
    public void Component_lookups_skip_objects_without_the_component_and_climb_to_the_nearest_ancestor()
    {
        var a = _root.Transform.GetChild(0);
        var grandchild = a.GetChild(0);
        var onRoot = _root.AddComponent<Marker>();
        var onA = a.GameObject.AddComponent<Marker>();

        Assert.Same(onA, ComponentUtilities.FindInParents<Marker>(grandchild));
        // The search includes the starting object, so A finds its own marker and not the one on
        // Root.
        Assert.Same(onA, ComponentUtilities.FindInParents<Marker>(a));
        Assert.Null(ComponentUtilities.FindInParents<BoxCollider>(grandchild));

        var objects = new[] { grandchild.GameObject, _root, a.GameObject };
        // The grandchild has no marker and drops out without leaving a null, and the rest keep the
        // order of the input.
        Assert.Equal(new[] { onRoot, onA }, GameObjectUtilities.FilterComponents<Marker>(objects));
    }

    [Fact]
    public void Set_lossy_scale_compensates_for_the_parents_scale()
    {
        _root.Transform.LocalScale = new Vector3(2f, 4f, 1f);
        var a = _root.Transform.GetChild(0);
        a.LocalScale = new Vector3(1f, 1f, 3f);

        TransformUtilities.SetLossyScale(a, Vector3.One);
        TransformUtilities.AddLocalPosition(a, new Vector3(0f, 1f, 0f));
        TransformUtilities.AddLocalPosition(a, new Vector3(2f, 0f, 0f));

        // The parent's scale is (2, 4, 1), so a world scale of 1 needs the local scale (1/2, 1/4,
        // 1/1). The earlier local z of 3 is replaced, not multiplied.
        Assert.Equal(new Vector3(0.5f, 0.25f, 1f), a.LocalScale);
        Assert.Equal(Vector3.One, a.LossyScale);
        Assert.Equal(new Vector3(2f, 1f, 0f), a.LocalPosition);
    }

    [Fact]
    public void Closest_vertex_keeps_the_lower_index_on_a_tie_and_returns_its_normal()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(5, 0, 0), new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 3) },
            Normals = new[] { Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY, Vector3.UnitZ },
        };

        // From the origin the vertices lie 5, 1, 1 and 3 away, so indices 1 and 2 tie and index 1
        // must win. Their normals are opposite, which exposes a result that pairs one vertex with
        // the other's normal.
        var tie = MeshUtilities.GetClosestVertexAttributes(mesh, Vector3.Zero);
        var near = MeshUtilities.GetClosestVertexAttributes(mesh, new Vector3(0, 0, 2));

        Assert.Equal((new Vector3(-1, 0, 0), -Vector3.UnitY), (tie.Position, tie.Normal));
        Assert.Equal((new Vector3(0, 0, 3), Vector3.UnitZ), (near.Position, near.Normal));
    }
}
