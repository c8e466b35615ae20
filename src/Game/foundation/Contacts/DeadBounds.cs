namespace Utilities;

/// <summary>
/// A trigger volume that sets nothing up when created: no relay, no subscription, no tag. The template
/// tags its collider when it must be found by the lookup.
/// </summary>
public sealed class DeadBounds : TriggerBounds
{
    protected override void Awake()
    {
    }
}
