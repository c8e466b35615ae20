/*
 * Checks how templates are copied into live objects, and how enabling, disabling and immediate
 * destruction behave around worlds. Templates can be built with no world present and do not wake;
 * Instantiate makes the copy that wakes and runs in the current world. The small behaviours here
 * only count their callbacks or hold references, so each test can compare a template with its
 * copies.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class InstantiateTests
{
    /// <summary>
    /// A plain class, neither a component nor an asset, so each copy must get an instance of its
    /// own.
    /// </summary>
    public sealed class Tuning
    {
        public int HitPoint = 10;
    }

    /// <summary>
    /// Deriving from Asset makes the difference from Tuning: copies keep pointing at the same
    /// instance.
    /// </summary>
    public sealed class SharedData : Asset
    {
        public int Value;
    }

    /// <summary>
    /// Has one field for each kind of reference that copying must tell apart: into the tree, to
    /// itself, in a list, to a plain record, to an asset and to an object outside the tree.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? ChildRef;
        public Holder? SelfRef;
        public List<Transform> List = new();
        public Tuning Record = new();
        public SharedData? Data;
        public GameObject? Outside;
        public int AwakeCount;
        protected internal override void Awake() => AwakeCount++;
    }

    [Fact]
    public void References_inside_the_tree_point_into_the_copy_and_records_are_copied()
    {
        using var tw = new TestWorld();
        var outside = new GameObject("outside");
        var data = new SharedData { Value = 3 };
        var template = GameObject.CreateTemplate("T");
        var child = GameObject.CreateChild("child", template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        h.ChildRef = child.Transform;
        h.SelfRef = h;
        h.List.Add(child.Transform);
        h.Data = data;
        h.Outside = outside;
        Assert.Equal(0, h.AwakeCount); // templates never wake

        // Two copies are needed to show that a change to one record reaches neither the other copy
        // nor the template.
        var a = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Holder>()!;

        Assert.Equal(1, a.AwakeCount);
        Assert.NotSame(child.Transform, a.ChildRef);
        Assert.Same(a.Transform.GetChild(0), a.ChildRef);
        Assert.Same(a, a.SelfRef);
        Assert.Same(a.ChildRef, a.List[0]);
        Assert.NotSame(h.List, a.List);
        Assert.Same(data, a.Data);
        Assert.Same(outside, a.Outside);
        a.Record.HitPoint = 1;
        Assert.Equal(10, b.Record.HitPoint);
        Assert.Equal(10, h.Record.HitPoint);
        Assert.Equal(new Vector3(1, 2, 3), a.ChildRef!.LocalPosition);
        Assert.Equal(0, h.AwakeCount);
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_the_template_local_placement()
    {
        using var tw = new TestWorld();
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        var copy = EngineObject.Instantiate(template, root.Transform);
        Assert.Same(root.Transform, copy.Transform.Parent);
        // The template's local (0, 1, 0) under a root at (10, 0, 0) gives (10, 1, 0); keeping the
        // world position instead would give (0, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
        Assert.Equal("T", copy.Name);
    }

    private sealed class Ticker : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_template_behaviour_switched_off_while_no_world_exists_stays_off_in_its_copies()
    {
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Ticker>().Enabled = false;
        // The world is made only after the behaviour was switched off, so the off state has to be
        // carried by the template itself.
        using var world = new World(1);
        var copy = EngineObject.Instantiate(template).GetComponent<Ticker>()!;
        world.Step(0.02f);
        Assert.Equal((false, 0), (copy.Enabled, copy.Updates));
    }

    [Fact]
    public void A_behaviour_switched_on_while_another_world_is_current_runs_again_in_its_own()
    {
        using var own = new World(1);
        var ticker = new GameObject("t").AddComponent<Ticker>();
        own.Step(0.02f);
        ticker.Enabled = false;
        // Making a second world makes it the current one, so switching the ticker on must go by
        // the world it belongs to. One update before and two after give 3; joining the current
        // world would leave it at 1.
        using var other = new World(2);
        ticker.Enabled = true;
        own.Step(0.02f);
        own.Step(0.02f);
        Assert.Equal(3, ticker.Updates);
    }

    [Fact]
    public void Destroy_immediate_removes_the_tree_at_once()
    {
        using var tw = new TestWorld();
        var root = new GameObject("root");
        var child = GameObject.CreateChild("c", root.Transform);
        child.Tag = "X";
        EngineObject.DestroyImmediate(child);
        // No step has run since the call, so both the parent's child list and the tag lookup must
        // be updated at once.
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Null(GameObject.FindWithTag("X"));
    }

    [Fact]
    public void A_template_behaviour_can_be_switched_off_without_a_world_and_its_copy_starts_off()
    {
        World? previous = null;
        // World.Current throws when there is no world. One left on this thread is disposed, so the
        // template is really built without any.
        try { previous = World.Current; } catch (InvalidOperationException) { }
        previous?.Dispose();
        var template = GameObject.CreateTemplate("T");
        var h = template.AddComponent<Holder>();
        h.Enabled = false;

        using var tw = new TestWorld();
        var copy = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        Assert.False(copy.Enabled);
        // Awake runs even on a copy that starts switched off; Enabled does not hold it back.
        Assert.Equal(1, copy.AwakeCount);
    }
}
