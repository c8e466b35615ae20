using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour callbacks as flags: which per-step and contact callbacks a behaviour type overrides (so the loops
/// only call the ones that exist), and which ones a behaviour threw from (so they are not called again).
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
    // Read without a lock: contacts ask for the masks of behaviours they reach, often the first time.
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask Of(Type type) => Cache.GetOrAdd(type, static t => Find(t));

    private static CallbackMask Find(Type type)
    {
        var m = CallbackMask.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) m |= CallbackMask.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.Update))) m |= CallbackMask.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) m |= CallbackMask.LateUpdate;
        if (Overrides(type, nameof(Behaviour.Start))) m |= CallbackMask.Start;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) m |= CallbackMask.OnTriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider))) m |= CallbackMask.OnTriggerStay;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider))) m |= CallbackMask.OnTriggerExit;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) m |= CallbackMask.OnCollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision))) m |= CallbackMask.OnCollisionStay;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision))) m |= CallbackMask.OnCollisionExit;
        return m;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return mi is not null && mi.DeclaringType != typeof(Behaviour);
    }
}
