/*
 * Copies a game object tree by reflection in two passes. CreateShells first makes a blank copy of
 * each game object and component and records the pairs in _map and _pending; CopyFields then fills
 * each copy, and CloneValue decides for each value whether to remap, share or copy it. Nothing
 * here registers the copies with the world or wakes them; the caller gets the root and
 * CopiedObjects for that. The maps and lists are not cleared between calls, so an instance serves
 * one Clone.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Deep-copies a game object tree. References to objects and components inside the tree point into the
/// copy; assets, objects outside the tree, delegates and framework objects stay shared; every other
/// plain object (tuning records, lists, arrays) is copied so each instance owns its own.
/// </summary>
internal sealed class TemplateCloner
{
    /// <summary>
    /// Shared by all cloners, so FieldsOf reads and fills it under a lock.
    /// </summary>
    private static readonly Dictionary<Type, TypeFields> FieldCache = new();
    private static readonly Assembly CoreLib = typeof(object).Assembly;

    /// <summary>
    /// Source to copy, by identity, so equal but distinct objects keep separate copies, and an
    /// object reached twice is copied once.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(object Source, object Copy)> _pending = new();
    private readonly List<GameObject> _objects = new();
    private readonly World _world;

    public TemplateCloner(World world) => _world = world;

    public GameObject Clone(GameObject source)
    {
        CreateShells(source);
        // Fields are copied after every shell exists, so references in any direction can be remapped.
        for (int i = 0; i < _pending.Count; i++)
        {
            var (src, dst) = _pending[i];
            CopyFields(src, dst);
        }
        var root = (GameObject)_map[source];
        return root;
    }

    /// <summary>Copies of every game object in the tree, in pre-order.</summary>
    public IReadOnlyList<GameObject> CopiedObjects => _objects;

    private void CreateShells(GameObject source)
    {
        // No constructor runs, so the copy does not add itself to the world's roots or create a
        // second transform; its fields stay zero or null until CopyFields.
        var goCopy = (GameObject)RuntimeHelpers.GetUninitializedObject(typeof(GameObject));
        _map[source] = goCopy;
        _objects.Add(goCopy);
        _pending.Add((source, goCopy));
        foreach (var c in source.Components)
        {
            var cc = RuntimeHelpers.GetUninitializedObject(c.GetType());
            _map[c] = cc;
            _pending.Add((c, cc));
        }
        var t = source.Transform;
        for (int i = 0; i < t.ChildCount; i++) CreateShells(t.GetChild(i).GameObject);
    }

    private void CopyFields(object src, object dst)
    {
        // Fields marked [CloneIgnore] are skipped and keep their zero or null, even where the
        // class has an initializer for them.
        foreach (var f in FieldsOf(src.GetType()).Copied) f.SetValue(dst, CloneValue(f.GetValue(src)));
        if (dst is GameObject go)
        {
            // The field copy has just brought over the source's world and lifecycle flags; these
            // resets make the copy a live object that has not yet been awoken or started.
            go.World = _world;
            go.IsTemplate = false;
            go.KeepAlive = false;
            go.IsDestroyed = false;
        }
        else if (dst is Component comp)
        {
            comp.IsDestroyed = false;
            comp.Awoken = false;
            if (comp is Behaviour b)
            {
                b.Started = false;
                b.InUpdateLists = false;
            }
        }
    }

    private object? CloneValue(object? value)
    {
        if (value is null) return null;
        // Must come before the sharing rules below: an engine object inside the tree is swapped
        // for its copy here, while one outside the tree falls through and stays shared.
        if (_map.TryGetValue(value, out var mapped)) return mapped;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is decimal) return value;
        if (value is EngineObject || value is Asset || value is Delegate || value is World || value is MemberInfo) return value;
        if (type.IsValueType) return CloneStruct(value, type);
        if (value is Array array) return CloneArray(array, type);
        if (type.IsGenericType && value is IList list && type.Assembly == CoreLib) return CloneList(list, type);
        if (type.IsGenericType && value is IDictionary dict && type.Assembly == CoreLib) return CloneDictionary(dict, type);
        if (type.IsGenericType && type.Assembly == CoreLib && value is IEnumerable items) return CloneCollection(items, type);
        // Framework objects not handled above are shared, as their internals cannot be copied
        // field by field with confidence.
        if (type.Assembly == CoreLib || !type.IsClass) return value;
        if (type.Namespace is { } ns && (ns.StartsWith("Jitter2", StringComparison.Ordinal) || ns.StartsWith("Raylib_cs", StringComparison.Ordinal)))
            return value;

        var copy = RuntimeHelpers.GetUninitializedObject(type);
        // Recorded before its fields are copied, so a cycle leading back to this object finds the
        // copy instead of recursing forever.
        _map[value] = copy;
        CopyFields(value, copy);
        return copy;
    }

    private object CloneStruct(object boxed, Type type)
    {
        var fields = FieldsOf(type);
        // A struct of plain numbers, such as three floats, is returned as it is, because storing
        // it copies the value. One with any other field, even a nested struct, is rebuilt field by
        // field.
        if (!fields.HasReferences) return boxed;
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        // Uses All rather than Copied, so [CloneIgnore] has no effect on fields inside a struct.
        foreach (var f in fields.All) f.SetValue(copy, CloneValue(f.GetValue(boxed)));
        return copy;
    }

    private Array CloneArray(Array array, Type type)
    {
        var elem = type.GetElementType()!;
        var copy = Array.CreateInstance(elem, array.Length);
        _map[array] = copy;
        // Numbers and enums hold no references to remap, so they are copied in bulk.
        if (elem.IsPrimitive || elem.IsEnum) Array.Copy(array, copy, array.Length);
        else for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i)), i);
        return copy;
    }

    private IList CloneList(IList list, Type type)
    {
        // The count is only the initial capacity; the copy starts empty and is filled by Add.
        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        _map[list] = copy;
        foreach (var item in list) copy.Add(CloneValue(item));
        return copy;
    }

    private IDictionary CloneDictionary(IDictionary dict, Type type)
    {
        var copy = (IDictionary)Activator.CreateInstance(type)!;
        _map[dict] = copy;
        // Keys are cloned too, so an entry keyed by a component of the tree is found under that
        // component's copy.
        foreach (DictionaryEntry e in dict) copy[CloneValue(e.Key)!] = CloneValue(e.Value);
        return copy;
    }

    /// <summary>Other framework collections (sets, queues, stacks): a new one with the items copied in their order.</summary>
    private object CloneCollection(IEnumerable items, Type type)
    {
        var add = type.GetMethod("Add") ?? type.GetMethod("Enqueue") ?? type.GetMethod("Push");
        // Without a one-argument add method and a parameterless constructor the collection cannot
        // be rebuilt, so the instance is shared.
        if (add is null || add.GetParameters().Length != 1 || type.GetConstructor(Type.EmptyTypes) is null) return items;
        var copy = Activator.CreateInstance(type)!;
        _map[items] = copy;
        var buffer = new List<object?>();
        foreach (var item in items) buffer.Add(CloneValue(item));
        // A stack enumerates newest first: items read as 3, 2, 1 must be pushed as 1, 2, 3 to keep
        // their order.
        if (add.Name == "Push") buffer.Reverse();
        var args = new object?[1];
        foreach (var item in buffer)
        {
            args[0] = item;
            add.Invoke(copy, args);
        }
        return copy;
    }

    /// <summary>A type's instance fields: all of them, those an instance copy takes (no [CloneIgnore]), and whether any is more than a number.</summary>
    private sealed record TypeFields(FieldInfo[] All, FieldInfo[] Copied, bool HasReferences);

    private static TypeFields FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields from the derived type, so
            // each level is asked for its own; DeclaredOnly prevents duplicates.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            fields = new TypeFields(list.ToArray(),
                list.Where(f => !f.IsDefined(typeof(CloneIgnoreAttribute), false)).ToArray(),
                list.Exists(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum));
            FieldCache[type] = fields;
            return fields;
        }
    }
}
