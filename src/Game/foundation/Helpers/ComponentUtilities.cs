using Engine;

namespace Utilities;

public static class ComponentUtilities
{
    /// <summary>The <typeparamref name="T"/> on <paramref name="t"/>'s object or the nearest ancestor that has one.</summary>
    public static T? FindInParents<T>(Transform t) where T : class
    {
        for (Transform? current = t; current != null; current = current.Parent)
        {
            var component = current.GetComponent<T>();
            if (component != null) return component;
        }
        return null;
    }
}
