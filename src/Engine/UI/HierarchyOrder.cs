namespace Engine;

/// <summary>Compares components by where they are in the scene: roots in world order, then depth-first pre-order, then order on the object.</summary>
internal static class HierarchyOrder
{
    // Scratch for one comparison; per thread, since worlds on other threads sort at the same time.
    [ThreadStatic] private static List<Transform>? s_chainA;
    [ThreadStatic] private static List<Transform>? s_chainB;

    public static readonly Comparison<Component> Compare = CompareComponents;

    private static int CompareComponents(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (ReferenceEquals(a.GameObject, b.GameObject))
        {
            var comps = a.GameObject.Components;
            return IndexOf(comps, a).CompareTo(IndexOf(comps, b));
        }
        var chainA = s_chainA ??= new List<Transform>();
        var chainB = s_chainB ??= new List<Transform>();
        Chain(a.Transform, chainA);
        Chain(b.Transform, chainB);
        int n = Math.Min(chainA.Count, chainB.Count);
        for (int i = 0; i < n; i++)
        {
            var ta = chainA[i];
            var tb = chainB[i];
            if (ReferenceEquals(ta, tb)) continue;
            if (i == 0)
            {
                var roots = a.GameObject.World?.Roots;
                return roots is null ? 0 : IndexOfRoot(roots, ta.GameObject).CompareTo(IndexOfRoot(roots, tb.GameObject));
            }
            return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
        }
        // One is an ancestor of the other: the ancestor comes first.
        return chainA.Count.CompareTo(chainB.Count);
    }

    private static void Chain(Transform t, List<Transform> chain)
    {
        chain.Clear();
        for (var x = t; x is not null; x = x.Parent) chain.Add(x);
        chain.Reverse();
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    private static int IndexOfRoot(IReadOnlyList<GameObject> roots, GameObject go)
    {
        for (int i = 0; i < roots.Count; i++) if (ReferenceEquals(roots[i], go)) return i;
        return -1;
    }
}
