using Engine;

namespace Utilities;

public static class GameObjectUtilities
{
    /// <summary>The <typeparamref name="T"/> of each object that has one, in array order.</summary>
    public static List<T> FilterComponents<T>(GameObject[] gameObjects) where T : class
    {
        var result = new List<T>();
        foreach (var go in gameObjects)
            if (go.TryGetComponent(out T component)) result.Add(component);
        return result;
    }

    /// <summary>The first direct child tagged exactly <paramref name="needleTag"/>; grandchildren are not searched.</summary>
    public static GameObject? FindChildByTag(GameObject obj, string needleTag)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (string.Equals(child.Tag, needleTag, StringComparison.Ordinal)) return child;
        }
        return null;
    }

    /// <summary>Destroys every direct child, now or at the end of the frame; the object itself stays.</summary>
    public static void DestroyChildren(GameObject obj, bool immediate)
    {
        var t = obj.Transform;
        // Backwards, because immediate destruction takes the child out of the list at once.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (immediate) EngineObject.DestroyImmediate(child);
            else EngineObject.Destroy(child);
        }
    }

    public static void SetUntagged(GameObject obj) => obj.Tag = GameObject.UntaggedTag;
}
