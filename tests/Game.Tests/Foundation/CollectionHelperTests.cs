/*
 * Checks the list and array helpers in ListUtilities and ArrayUtilities. Fixed results are kept in
 * tables: a row holds a case name, a delegate that runs the helper and the text its result should
 * print as, and a theory passes the row to Show.AssertCase. What the text cannot show, such as
 * whether a new array came back, and what depends on chance, such as sampling and shuffling, is
 * checked by separate facts on identity, sets and order. xUnit creates a new instance of the class
 * per test, so a test gets its own world and disposes it afterwards.
 */
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class CollectionHelperTests : IDisposable
{
    /// <summary>
    /// Sampling and shuffling depend on random draws, so this world is given a fixed seed rather
    /// than the constructor's default.
    /// </summary>
    private readonly FoundationWorld _world = new(seed: 7);

    public void Dispose() => _world.Dispose();

    private static List<int> Ints(params int[] items) => new(items);

    /// <summary>
    /// The expected text joins nested results with commas, so a row can return a helper's result
    /// together with the list it changed: TryShiftQueue on 1,2,3 returns 1 and leaves 2,3, which
    /// prints as "1,2,3". Two empty lists print as a lone ",", as in the Range row for 0 and -2.
    /// The Reduce row fixes the argument order: with the start value "&gt;" the steps are "a&gt;",
    /// "ba&gt;", "cba&gt;", whereas passing the accumulator first would give "&gt;abc". The
    /// delegates build their own lists, so a row that changes its list cannot affect another.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> ListCases => new()
    {
        { "TryShiftQueue takes the first", () => { var l = Ints(1, 2, 3); return new object?[] { ListUtilities.TryShiftQueue(l), l }; }, "1,2,3" },
        { "TryShiftQueue of empty", () => ListUtilities.TryShiftQueue(new List<string>()), "null" },
        { "First and Last", () => new[] { ListUtilities.First(Ints(4, 5)), ListUtilities.Last(Ints(4, 5)) }, "4,5" },
        { "First and Last of empty", () => new[] { ListUtilities.First(new List<string>()), ListUtilities.Last(new List<string>()) }, "null,null" },
        { "Some of empty", () => ListUtilities.Some(Ints(), _ => true), "False" },
        { "Some passes on one", () => ListUtilities.Some(Ints(1, 5), i => i > 4), "True" },
        { "All and Every of empty", () => new[] { ListUtilities.All(Ints(), _ => false), ListUtilities.Every(Ints(), _ => false) }, "True,True" },
        { "All fails on one", () => ListUtilities.All(Ints(5, 1), i => i > 4), "False" },
        { "Find first passing", () => ListUtilities.Find(Ints(1, 6, 7), i => i > 4), "6" },
        { "Find none", () => ListUtilities.Find(new List<string> { "a" }, s => s == "b"), "null" },
        { "FindIndex", () => new[] { ListUtilities.FindIndex(Ints(1, 6, 7), i => i > 4), ListUtilities.FindIndex(Ints(1), i => i > 4) }, "1,-1" },
        { "Filter keeps order", () => ListUtilities.Filter(Ints(5, 1, 6, 2), i => i > 4), "5,6" },
        { "Map", () => ListUtilities.Map(Ints(1, 2), i => i * 10), "10,20" },
        { "Map with index", () => ListUtilities.Map(Ints(7, 7), (e, i) => e + i), "7,8" },
        { "Range", () => ListUtilities.Range(3), "0,1,2" },
        { "Range of zero and below", () => new[] { ListUtilities.Range(0), ListUtilities.Range(-2) }, "," },
        { "Difference keeps duplicates", () => ListUtilities.Difference(Ints(1, 2, 1, 3, 2), Ints(2)), "1,1,3" },
        { "IsEmpty", () => new[] { ListUtilities.IsEmpty(Ints()), ListUtilities.IsEmpty(Ints(0)) }, "True,False" },
        { "Accumulate", () => ListUtilities.Accumulate(Ints(1, 2, 3), i => i * 0.5f), "3" },
        { "Average and Min", () => new[] { ListUtilities.Average(Ints(1, 2), i => i), ListUtilities.Min(Ints(3, -1, 2), i => i) }, "1.5,-1" },
        { "Average and Min of empty", () => new[] { ListUtilities.Average(Ints(), i => i), ListUtilities.Min(Ints(), i => i) }, "0,0" },
        { "Reduce passes the element first", () => ListUtilities.Reduce(new List<string> { "a", "b", "c" }, (e, acc) => e + acc, ">"), "cba>" },
        { "Trim", () => ListUtilities.Trim(new List<string?> { "a", null, "b", null }), "a,b" },
        { "Trim drops destroyed engine objects", () => { var kept = new GameObject("kept"); var gone = new GameObject("gone"); EngineObject.DestroyImmediate(gone); return ListUtilities.Trim(new List<GameObject?> { kept, gone, null }).Select(g => g!.Name); }, "kept" },
        { "Flat", () => ListUtilities.Flat(Ints(1, 2), i => Ints(i, i * 10)), "1,10,2,20" },
        { "TryAddIfNotExists", () => { var l = Ints(1); return new object[] { ListUtilities.TryAddIfNotExists(l, 1), ListUtilities.TryAddIfNotExists(l, 2), l }; }, "False,True,1,2" },
        { "TryRemoveIfNotExists takes the first occurrence", () => { var l = Ints(1, 2, 1); return new object[] { ListUtilities.TryRemoveIfNotExists(l, 1), ListUtilities.TryRemoveIfNotExists(l, 9), l }; }, "True,False,2,1" },
        { "EachExec in order", () => { var seen = new List<string>(); ListUtilities.EachExec(Ints(4, 5), i => seen.Add($"{i}")); ListUtilities.EachExec(Ints(4, 5), (e, i) => seen.Add($"{i}:{e}")); return seen; }, "4,5,0:4,1:5" },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void List_helpers_give_the_tabled_results(string operation, Func<object?> run, string expected)
        => Show.AssertCase(operation, run, expected);

    /// <summary>
    /// The ToList row writes 9 into the array after the call and still expects 1,2, which fails if
    /// the list shares the array's storage. An offset equal to Length gives the element type's
    /// default instead of throwing: null for strings, the zero vector for Vector3. Join and Merge
    /// are expected to give the same sequence for the same input, hence 1,2,3 twice in one row.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> ArrayCases => new()
    {
        { "ToList copies", () => { var a = new[] { 1, 2 }; var l = ArrayUtilities.ToList(a); a[0] = 9; return l; }, "1,2" },
        { "First and Last", () => new[] { ArrayUtilities.First(new[] { 1, 2, 3 }), ArrayUtilities.Last(new[] { 1, 2, 3 }) }, "1,3" },
        { "First with offset", () => ArrayUtilities.First(new[] { "a", "b" }, 1), "b" },
        { "First with offset at Length", () => ArrayUtilities.First(new[] { "a", "b" }, 2), "null" },
        { "First with offset at Length for 3-vectors", () => ArrayUtilities.First(new[] { System.Numerics.Vector3.One }, 1), "<0, 0, 0>" },
        { "Join of an empty first array", () => ArrayUtilities.Join(Array.Empty<int>(), new[] { 1, 2 }), "1,2" },
        { "Join and Merge", () => new[] { ArrayUtilities.Join(new[] { 1 }, new[] { 2, 3 }), ArrayUtilities.Merge(new[] { 1 }, new[] { 2, 3 }) }, "1,2,3,1,2,3" },
        { "Map", () => ArrayUtilities.Map(new[] { 1, 2 }, i => $"#{i}"), "#1,#2" },
        { "Filter", () => ArrayUtilities.Filter(new[] { 3, 8, 1, 9 }, i => i > 2), "3,8,9" },
        { "EachExec with index", () => { var seen = new List<string>(); ArrayUtilities.EachExec(new[] { "x", "y" }, (e, i) => seen.Add(e + i)); ArrayUtilities.EachExec(new[] { "z" }, e => seen.Add(e)); return seen; }, "x0,y1,z" },
    };

    [Theory]
    [MemberData(nameof(ArrayCases))]
    public void Array_helpers_give_the_tabled_results(string operation, Func<object?> run, string expected)
        => Show.AssertCase(operation, run, expected);

    /// <summary>
    /// The table row for the same call compares contents alone and would also pass if Join handed
    /// back its second argument. A caller that then wrote to the result would change the source
    /// array.
    /// </summary>
    [Fact]
    public void Join_of_an_empty_first_array_is_a_copy_of_the_second()
    {
        var second = new[] { 1, 2 };
        Assert.NotSame(second, ArrayUtilities.Join(Array.Empty<int>(), second));
    }

    [Fact]
    public void Sample_with_exclusions_ignores_indices_outside_the_list_and_never_picks_an_excluded_one()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        // Indices 0 and 2 rule out "a" and "c". The values 7 and -1 lie outside 0 to 3 and must
        // neither throw nor use up a choice, so "b" and "d" remain.
        var exclude = new List<int> { 0, 2, 7, -1 };

        // Collecting 200 draws into a set checks both directions at once: an excluded item would
        // add an extra member, and an item that is never reached would be missing.
        var picked = Enumerable.Range(0, 200).Select(_ => ListUtilities.Sample(list, exclude)).ToHashSet();

        Assert.Equal(new HashSet<string> { "b", "d" }, picked);
    }

    [Fact]
    public void Samples_come_from_the_whole_list_or_array()
    {
        var list = new List<int> { 1, 2, 3 };
        var array = new[] { 4, 5, 6 };

        // With three values and 200 draws, an even pick misses one of them with negligible
        // probability, so a missing value points to a range error such as leaving out the last
        // index.
        Assert.Equal(list.ToHashSet(), Enumerable.Range(0, 200).Select(_ => ListUtilities.Sample(list)).ToHashSet());
        Assert.Equal(array.ToHashSet(), Enumerable.Range(0, 200).Select(_ => ArrayUtilities.Sample(array)).ToHashSet());
    }

    [Fact]
    public void Shuffle_returns_a_new_permutation_and_leaves_the_input_alone()
    {
        var list = Enumerable.Range(0, 50).ToList();

        var shuffled = ListUtilities.Shuffle(list);

        Assert.NotSame(list, shuffled);
        Assert.Equal(Enumerable.Range(0, 50), list);
        // Sorting the result back to 0 to 49 proves that nothing was lost or repeated.
        Assert.Equal(Enumerable.Range(0, 50), shuffled.Order());
        // A shuffle may in principle return the starting order, but with 50 items the chance is 1
        // in 50 factorial.
        Assert.NotEqual(Enumerable.Range(0, 50), shuffled);
    }
}
