namespace Engine;

/// <summary>How a joint lets one axis move: not at all, within its limit, or freely.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}
