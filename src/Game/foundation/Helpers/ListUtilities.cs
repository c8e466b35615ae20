using Engine;

namespace Utilities;

/// <summary>List helpers. Results are new lists and the input is left alone unless an operation says otherwise.</summary>
public static class ListUtilities
{
    /// <summary>Removes and returns the first element; default when the list is empty.</summary>
    public static T? TryShiftQueue<T>(List<T> list)
    {
        if (list.Count == 0) return default;
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    public static T? First<T>(List<T> list) => list.Count > 0 ? list[0] : default;

    public static T? Last<T>(List<T> list) => list.Count > 0 ? list[^1] : default;

    public static bool Some<T>(List<T> list, Func<T, bool> validateFunc)
    {
        foreach (var item in list)
            if (validateFunc(item)) return true;
        return false;
    }

    public static bool All<T>(List<T> list, Func<T, bool> validateFunc)
    {
        foreach (var item in list)
            if (!validateFunc(item)) return false;
        return true;
    }

    public static bool Every<T>(List<T> list, Func<T, bool> mapFunc) => All(list, mapFunc);

    public static void EachExec<T>(List<T> list, Action<T> func)
    {
        foreach (var item in list) func(item);
    }

    public static void EachExec<T>(List<T> list, Action<T, int> func)
    {
        for (int i = 0; i < list.Count; i++) func(list[i], i);
    }

    public static T? Find<T>(List<T> list, Func<T, bool> validateFunc)
    {
        foreach (var item in list)
            if (validateFunc(item)) return item;
        return default;
    }

    public static int FindIndex<T>(List<T> list, Func<T, bool> validateFunc)
    {
        for (int i = 0; i < list.Count; i++)
            if (validateFunc(list[i])) return i;
        return -1;
    }

    public static List<T> Filter<T>(List<T> list, Func<T, bool> validateFunc)
    {
        var result = new List<T>();
        foreach (var item in list)
            if (validateFunc(item)) result.Add(item);
        return result;
    }

    public static List<TResult> Map<T, TResult>(List<T> list, Func<T, TResult> mapFunc)
    {
        var result = new List<TResult>(list.Count);
        foreach (var item in list) result.Add(mapFunc(item));
        return result;
    }

    public static List<TResult> Map<T, TResult>(List<T> list, Func<T, int, TResult> mapFunc)
    {
        var result = new List<TResult>(list.Count);
        for (int i = 0; i < list.Count; i++) result.Add(mapFunc(list[i], i));
        return result;
    }

    /// <summary>A random element; the list must not be empty.</summary>
    public static T Sample<T>(List<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>A random element whose index is not excluded; at least one index must remain. Excluded indices outside the list are ignored.</summary>
    public static T Sample<T>(List<T> list, List<int> excludeIndices) =>
        list[Sample(Difference(Range(list.Count), excludeIndices))];

    /// <summary>0, 1, ..., num - 1; empty for num &lt;= 0.</summary>
    public static List<int> Range(int num)
    {
        var result = new List<int>(Math.Max(num, 0));
        for (int i = 0; i < num; i++) result.Add(i);
        return result;
    }

    /// <summary>The elements of <paramref name="list"/> that <paramref name="excludeList"/> does not contain, duplicates kept.</summary>
    public static List<T> Difference<T>(List<T> list, List<T> excludeList) => Filter(list, item => !excludeList.Contains(item));

    public static bool IsEmpty<T>(List<T> list) => list.Count <= 0;

    public static float Accumulate<T>(List<T> list, Func<T, float> accumulateFunc)
    {
        float sum = 0f;
        foreach (var item in list) sum += accumulateFunc(item);
        return sum;
    }

    public static float Average<T>(List<T> list, Func<T, float> accumulateFunc) =>
        list.Count == 0 ? 0f : Accumulate(list, accumulateFunc) / list.Count;

    /// <summary>
    /// A new list in random order: one random key per element and a stable sort by key. The generator is
    /// seeded from the clock per call, so two calls in the same tick give the same order.
    /// </summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        var items = list.ToArray();
        var random = new Random(Environment.TickCount);
        // Key in the high half, input position in the low half: a plain sort is then stable. It also needs
        // no generic code compiled on first use, which a shatter's first death would pay for.
        var order = new long[items.Length];
        for (int i = 0; i < order.Length; i++) order[i] = ((long)random.Next() << 32) | (uint)i;
        Array.Sort(order);
        var result = new List<T>(items.Length);
        foreach (long entry in order) result.Add(items[(int)(uint)entry]);
        return result;
    }

    /// <summary>Folds in order with accumulator = reduceFunc(element, accumulator).</summary>
    public static TAccumulate Reduce<T, TAccumulate>(List<T> list, Func<T, TAccumulate, TAccumulate> reduceFunc, TAccumulate initialValue)
    {
        var accumulator = initialValue;
        foreach (var item in list) accumulator = reduceFunc(item, accumulator);
        return accumulator;
    }

    /// <summary>The smallest func(element); 0 for an empty list.</summary>
    public static float Min<T>(List<T> list, Func<T, float> func)
    {
        if (list.Count == 0) return 0f;
        float min = func(list[0]);
        for (int i = 1; i < list.Count; i++) min = MathF.Min(min, func(list[i]));
        return min;
    }

    /// <summary>The elements that are not null; destroyed engine objects count as null.</summary>
    public static List<T> Trim<T>(List<T> list)
    {
        var result = new List<T>();
        foreach (var item in list)
            if (item is not null && item is not EngineObject { IsDestroyed: true }) result.Add(item);
        return result;
    }

    public static List<TResult> Flat<T, TResult>(List<T> list, Func<T, List<TResult>> func)
    {
        var result = new List<TResult>();
        foreach (var item in list) result.AddRange(func(item));
        return result;
    }

    /// <summary>Adds the element unless the list already contains it; changes the list.</summary>
    public static bool TryAddIfNotExists<T>(List<T> list, T elem)
    {
        if (list.Contains(elem)) return false;
        list.Add(elem);
        return true;
    }

    /// <summary>Removes the first occurrence if there is one; changes the list.</summary>
    public static bool TryRemoveIfNotExists<T>(List<T> list, T elem) => list.Remove(elem);
}
