using Engine;

namespace Game.Tests.Support;

/// <summary>
/// The presentation tests' world: a fresh headless world whose frames default to one fixed step each
/// (0.02 s), so "steps" and "frames" line up unless a test says otherwise.
/// </summary>
public sealed class PresentationWorld : HeadlessWorld
{
    public const float StepTime = 0.02f;

    public PresentationWorld(int seed = 1) : base(seed, StepTime)
    {
    }

    /// <summary>
    /// An object whose component <typeparamref name="T"/> is configured before it wakes, as a template
    /// would have it.
    /// </summary>
    public static T Build<T>(string name, Action<T>? configure = null, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        var c = go.AddComponent<T>();
        configure?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    public static Transform Point(string name, System.Numerics.Vector3 position)
    {
        var t = new GameObject(name).Transform;
        t.Position = position;
        return t;
    }
}
