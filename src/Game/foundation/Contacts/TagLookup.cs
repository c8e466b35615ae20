using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Utilities;

/// <summary>
/// The tag-lookup convention of contact receivers: each identifiable kind tags the object that carries its
/// collider, and a touched object is identified by an exact tag test first, then a component lookup on the
/// tagged object or a fixed number of levels above it.
/// </summary>
public static class TagLookup
{
    /// <summary><paramref name="levelsUp"/> 0 looks on <paramref name="obj"/> itself, 1 on its parent, and so on.</summary>
    public static bool TryGetComponent<T>(GameObject obj, string tag, int levelsUp, [NotNullWhen(true)] out T? component)
        where T : Component
    {
        component = null;
        if (!string.Equals(obj.Tag, tag, StringComparison.Ordinal)) return false;
        Transform? target = obj.Transform;
        for (int i = 0; i < levelsUp && target != null; i++) target = target.Parent;
        if (target == null) return false;
        component = target.GetComponent<T>();
        return component != null;
    }
}
