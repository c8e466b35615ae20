namespace Engine;

/// <summary>Which drives turn a joint toward its target rotation: the X and YZ drives, or the single slerp drive.</summary>
public enum RotationDriveMode
{
    XYAndZ,
    Slerp,
}
