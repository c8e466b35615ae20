using Engine;

namespace Utilities;

public static class ArrayUtilities
{
    public static List<T> ToList<T>(T[] array) => new(array);

    /// <summary>Element 0; the array must not be empty.</summary>
    public static T First<T>(T[] arr) => arr[0];

    /// <summary>The last element; the array must not be empty.</summary>
    public static T Last<T>(T[] arr) => arr[^1];

    /// <summary>Element <paramref name="offset"/>, or default past the end.</summary>
    public static T? First<T>(T[] arr, int offset) => offset < arr.Length ? arr[offset] : default;

    public static void EachExec<T>(T[] arr, Action<T> func)
    {
        foreach (var item in arr) func(item);
    }

    public static void EachExec<T>(T[] arr, Action<T, int> func)
    {
        for (int i = 0; i < arr.Length; i++) func(arr[i], i);
    }

    /// <summary>A random element; the array must not be empty.</summary>
    public static T Sample<T>(T[] arr) => arr[GameRandom.Range(0, arr.Length)];

    /// <summary>A new array: all of <paramref name="arr1"/>, then all of <paramref name="arr2"/>.</summary>
    public static T[] Join<T>(T[] arr1, T[] arr2)
    {
        var result = new T[arr1.Length + arr2.Length];
        arr1.CopyTo(result, 0);
        arr2.CopyTo(result, arr1.Length);
        return result;
    }

    public static T[] Merge<T>(T[] arr1, T[] arr2) => Join(arr1, arr2);

    public static TResult[] Map<T, TResult>(T[] arr, Func<T, TResult> mapFunc)
    {
        var result = new TResult[arr.Length];
        for (int i = 0; i < arr.Length; i++) result[i] = mapFunc(arr[i]);
        return result;
    }

    public static T[] Filter<T>(T[] arr, Func<T, bool> validateFunc)
    {
        var result = new List<T>();
        foreach (var item in arr)
            if (validateFunc(item)) result.Add(item);
        return result.ToArray();
    }
}
