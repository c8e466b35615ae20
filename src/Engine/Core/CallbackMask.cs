using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour callbacks as flags: which per-step callbacks a behaviour type overrides (so the loop only calls
/// the ones that exist), and which ones a behaviour threw from (so they are not called again).
/// </summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Start = 8,
    OnTriggerEnter = 16,
    OnTriggerStay = 32,
    OnTriggerExit = 64,
    OnCollisionEnter = 128,
    OnCollisionStay = 256,
    OnCollisionExit = 512,
    OnAnimatorIK = 1024,
}

internal static class CallbackMaskCache
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(type, nameof(Behaviour.FixedUpdate))) m |= CallbackMask.FixedUpdate;
            if (Overrides(type, nameof(Behaviour.Update))) m |= CallbackMask.Update;
            if (Overrides(type, nameof(Behaviour.LateUpdate))) m |= CallbackMask.LateUpdate;
            if (Overrides(type, nameof(Behaviour.Start))) m |= CallbackMask.Start;
            Cache[type] = m;
            return m;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi is not null && mi.DeclaringType != typeof(Behaviour);
    }
}
