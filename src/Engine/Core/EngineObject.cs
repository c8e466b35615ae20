namespace Engine;

/// <summary>
/// Base of everything that lives in a world and can be destroyed. A destroyed object compares equal to
/// null through the == operator and is false in a boolean test, so "is there one?" checks keep working
/// after destruction. Use <c>== null</c> (not <c>is null</c>) for that test.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (deferred destruction sets it at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.IsDestroyed;
        bool bNone = b is null || b.IsDestroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Current.Destroy(obj, immediate: false);

    /// <summary>Destroys now: the object and its children are gone when this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.Destroy(obj, immediate: true);

    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        World.Current.Instantiate(template, parent);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        World.Current.Instantiate(template, parent);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = World.Current.Instantiate(template, parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}
