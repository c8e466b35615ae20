namespace Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components. Objects made with
/// <c>new GameObject(...)</c> live in the current world; <see cref="CreateTemplate"/> makes template
/// objects that are never awake and are only copied by Instantiate.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = new();

    // The callbacks overridden by any behaviour ever added here (a copy takes its template's): most objects never hear a contact.
    private CallbackMask _callbacksEverAdded;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = UntaggedTag;

    public Transform Transform { get; }
    public World? World { get; internal set; }

    /// <summary>True for template objects (and their descendants): never awake, never stepped.</summary>
    public bool IsTemplate { get; internal set; }

    internal bool KeepAlive { get; set; }

    public GameObject(string name = "GameObject") : this(name, World.Current, template: false) { }

    internal GameObject(string name, World? world, bool template)
    {
        Name = name;
        IsTemplate = template;
        World = template ? null : world;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!template) world?.AddRoot(this);
    }

    /// <summary>A new root template object, outside any scene.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    /// <summary>A new child of <paramref name="parent"/>, in the same scene or template as the parent.</summary>
    public static GameObject CreateChild(string name, Transform parent)
    {
        var go = new GameObject(name, parent.GameObject.World, parent.GameObject.IsTemplate);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
            World?.HierarchyChanged();
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        World?.HierarchyChanged();
        if (World is not null && wasActive != ActiveInHierarchy) World.OnActiveChanged(this, !wasActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("Cannot create " + type));
        AddComponent(c);
        return c;
    }

    private void AddComponent(Component c)
    {
        if (c is Transform) throw new ArgumentException("A game object has exactly one transform.");
        c.Attach(this);
        _components.Add(c);
        if (c is Behaviour b) _callbacksEverAdded |= b.Overridden;
        if (World is not null && !IsTemplate) World.OnComponentAdded(c);
    }

    internal void RemoveComponentEntry(Component c) => ReferenceLists.Remove(_components, c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Whether a live behaviour here overrides <paramref name="callback"/> (others would do nothing when called).</summary>
    internal bool Hears(CallbackMask callback)
    {
        if ((_callbacksEverAdded & callback) == 0) return false;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour { IsDestroyed: false } b && (b.Overridden & callback) != 0) return true;
        return false;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first T on this object or its descendants, depth-first pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf) return null;
        var c = go.GetComponent<T>();
        if (c is not null) return c;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i).GameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(this, results, includeInactive);
    }

    private static void CollectInChildren<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf) return;
        go.GetComponents(results);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectInChildren(t.GetChild(i).GameObject, results, includeInactive);
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void OnParentChanged()
    {
        // Roots are tracked by the world for scene searches and scene changes.
        World?.OnParentChanged(this);
    }

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindGameObjectsWithTag(tag);
}
