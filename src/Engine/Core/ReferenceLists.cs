using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Searches of the engine's own lists by identity, from the end. An engine object's Equals treats every
/// destroyed object as equal (to null and to each other) and is virtual, so the lists' own searches are
/// both slower and able to match the wrong destroyed entry; and removals come mostly from the end
/// (hierarchies are torn down last child first).
/// </summary>
internal static class ReferenceLists
{
    public static int IndexOf<T>(List<T> list, T item) where T : class?
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class? => IndexOf(list, item) >= 0;

    public static bool Remove<T>(List<T> list, T item) where T : class?
    {
        int i = IndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
