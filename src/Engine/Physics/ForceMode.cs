namespace Engine;

/// <summary>How a force or torque added to a rigid body is turned into a change of velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over one fixed step and divided by the mass.</summary>
    Force,
    /// <summary>An instant change of momentum (N·s), divided by the mass.</summary>
    Impulse,
    /// <summary>A continuous acceleration over one fixed step, independent of the mass.</summary>
    Acceleration,
    /// <summary>An instant change of velocity, independent of the mass.</summary>
    VelocityChange,
}
