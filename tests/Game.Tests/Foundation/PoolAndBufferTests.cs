/*
 * Checks the object pool, the ring and stack buffers and the weighted picker. The pool clones a
 * template component under a root object of its own and hands the clones out in turn; its tests
 * identify a clone by its index in PoolObjects. Destroying pooled objects is deferred, so those
 * tests run a frame before checking that they are gone. The picker tests also read the captured
 * log, since a failed pick is reported there as a warning.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class PoolAndBufferTests : IDisposable
{
    private sealed class Spark : Behaviour
    {
    }

    private readonly FoundationWorld _world = new();
    private readonly Spark _template;

    public PoolAndBufferTests()
    {
        var template = GameObject.CreateTemplate("Spark");
        // A position other than zero lets the placement test tell whether instances keep the
        // template's own position.
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        _template = template.AddComponent<Spark>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Turns a run of picks into list indices such as "0,1,2,0". It expects a pool that is not
    /// empty, because PickObject returns null when there is nothing to pick.
    /// </summary>
    private static string Picks<T>(GameObjectPool<T> pool, int count) where T : Component =>
        string.Join(",", Enumerable.Range(0, count).Select(_ => pool.PoolObjects.IndexOf(pool.PickObject()!)));

    [Fact]
    public void Pool_creates_its_instances_under_a_root_that_keeps_its_world_placement()
    {
        var owner = new GameObject("Owner");
        owner.Transform.Position = new Vector3(5f, 0f, 0f);

        var pool = new GameObjectPool<Spark>(_template, 3, owner.Transform);

        Assert.Equal(3, pool.PoolNum);
        Assert.Same(owner.Transform, pool.RootObj.Transform.Parent);
        // The owner stands at x = 5 but the root stays at the world origin under it. The instances
        // therefore appear at the template's (1, 2, 3) and not at (6, 2, 3).
        Assert.Equal(Vector3.Zero, pool.RootObj.Transform.Position);
        Assert.Equal(3, pool.RootObj.Transform.ChildCount);
        Assert.All(pool.PoolObjects, spark =>
        {
            Assert.Same(pool.RootObj.Transform, spark.Transform.Parent);
            Assert.Equal(new Vector3(1f, 2f, 3f), spark.Transform.Position);
            Assert.False(spark.GameObject.IsTemplate);
        });
        Assert.Equal(3, pool.PoolObjects.Distinct().Count());
    }

    [Fact]
    public void Picks_go_round_in_creation_order()
    {
        var pool = new GameObjectPool<Spark>(_template, 3, null);

        Assert.Equal("0,1,2,0,1,2,0", Picks(pool, 7));
    }

    [Fact]
    public void Growing_a_pool_appends_the_new_instances_to_the_turn_order()
    {
        var pool = new GameObjectPool<Spark>(_template, 3, null);
        // One pick moves the turn on to index 1. The two new instances get indices 3 and 4, so the
        // round continues 1,2,3,4 before returning to 0.
        pool.PickObject();

        pool.SpawnObjects(2);

        Assert.Equal("1,2,3,4,0", Picks(pool, 5));
        // PoolNum keeps the size given at construction; the list's Count is the current number.
        Assert.Equal(3, pool.PoolNum);
        Assert.Equal(5, pool.PoolObjects.Count);
    }

    [Fact]
    public void Empty_pool_picks_nothing()
    {
        var pool = new GameObjectPool<Spark>(_template, 0, null);

        Assert.Null(pool.PickObject());
    }

    [Fact]
    public void Destroy_objects_keeps_the_root_and_the_list_while_destroy_pool_removes_everything()
    {
        var pool = new GameObjectPool<Spark>(_template, 2, null);

        pool.DestroyObjects();
        Assert.All(pool.PoolObjects, spark => Assert.True(spark != null));
        _world.Frames(1);
        Assert.All(pool.PoolObjects, spark => Assert.True(spark == null));
        // The list is not cleared, so after DestroyObjects it still has two entries that compare
        // equal to null.
        Assert.Equal(2, pool.PoolObjects.Count);
        Assert.True(pool.RootObj != null);

        pool.DestroyPool();
        _world.Frames(1);
        Assert.True(pool.RootObj == null);
    }

    [Fact]
    public void Ring_buffer_uses_the_given_list_itself_and_wraps_round()
    {
        var items = new List<string> { "a", "b" };
        var ring = new RingBuffer<string>(items);
        // Added to the original list behind the ring's back, "c" must still come out, which shows
        // that the ring holds the list itself and not a copy.
        items.Add("c");
        ring.AddItem("d");

        Assert.Equal(4, ring.Count);
        Assert.Equal("a,b,c,d,a,b", string.Join(",", Enumerable.Range(0, 6).Select(_ => ring.GetItem())));
        Assert.Equal(0, new RingBuffer<int>().Count);
    }

    [Fact]
    public void Stack_buffer_pops_the_last_pushed_first()
    {
        var stack = new StackBuffer<int>();
        stack.Push(1);
        stack.Push(2);
        stack.Push(3);

        Assert.Equal(3, stack.Pop());
        Assert.Equal(2, stack.Pop());
        Assert.Equal(1, stack.Count);
    }

    /// <summary>
    /// The running sums are 30 and 100, and an item is taken when its sum is greater than the draw.
    /// A draw of exactly 30 is not below the first sum and goes to "high", so "low" covers 0 up to
    /// but not including 30.
    /// </summary>
    [Theory]
    [InlineData(0f, "low")]
    [InlineData(29.99f, "low")]
    [InlineData(30f, "high")]
    [InlineData(99.99f, "high")]
    public void Picker_gives_the_first_item_whose_running_sum_exceeds_the_draw(float r, string expected)
    {
        var picker = new ProbabilityPicker<string>(new() { new("low", 30f), new("high", 70f) });

        Assert.Equal(expected, picker.Pick(r));
        Assert.Empty(Log.Captured);
    }

    [Fact]
    public void Picker_whose_percentages_fall_short_of_the_draw_warns_and_gives_nothing()
    {
        var picker = new ProbabilityPicker<string>(new() { new("low", 30f), new("mid", 20f) });

        // The sums end at 50, so no item exceeds a draw of 60. The picker then returns null and
        // logs a warning instead of falling back to the last item.
        Assert.Null(picker.Pick(60f));
        Assert.Equal(new[] { "[ProbabilityPicker] invalid probabilites" }, Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Picker_with_percentages_adding_up_to_a_hundred_always_finds_an_item()
    {
        var picker = new ProbabilityPicker<string>(new() { new("low", 30f), new("high", 70f) });

        var drawn = Enumerable.Range(0, 2000).Select(_ => picker.Sample()).ToList();

        Assert.DoesNotContain(null, drawn);
        // About 600 of 2000 draws should be "low", with a standard deviation near 20. The limits
        // lie 150 away on either side, so chance alone will practically never break them, while
        // ignored weights would give about 1000.
        Assert.InRange(drawn.Count(s => s == "low"), 450, 750);
        Assert.Empty(Log.Captured);
    }
}
