using Engine;

namespace Utilities;

/// <summary>Re-raises the animator's IK pass and named animation events of its object.</summary>
public sealed class AnimatorEventHandlersBroadcast : Behaviour
{
    public event Action<int>? OnAnimatorIKHandler;
    public event Action<string>? OnAnimationEventHandler;

    protected override void OnAnimatorIK(int layerIndex) => OnAnimatorIKHandler?.Invoke(layerIndex);

    /// <summary>Target of the animation event named "OnAnimationEvent".</summary>
    public void OnAnimationEvent(string value) => OnAnimationEventHandler?.Invoke(value);
}
