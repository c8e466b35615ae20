using System.Numerics;
using Engine;

namespace Utilities;

public static class TransformUtilities
{
    /// <summary>Depth-first pre-order search of the descendants by name (the parent itself is not tested).</summary>
    public static Transform? RecursiveFindChild(Transform parent, string childName)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (string.Equals(child.Name, childName, StringComparison.Ordinal)) return child;
            var found = RecursiveFindChild(child, childName);
            if (found != null) return found;
        }
        return null;
    }

    public static Transform? RecursiveFindChildWithSelf(Transform parent, string childName) =>
        string.Equals(parent.Name, childName, StringComparison.Ordinal) ? parent : RecursiveFindChild(parent, childName);

    /// <summary>Sets the local scale so that the world scale becomes <paramref name="scale"/>.</summary>
    public static void SetLossyScale(Transform target, Vector3 scale) =>
        target.LocalScale = scale * (target.LocalScale / target.LossyScale);

    public static void AddLocalPosition(Transform target, Vector3 offset) => target.LocalPosition += offset;
}
