namespace Utilities;

/// <summary>
/// The ranges, in degrees, that a <see cref="RandomRotationAwaken"/> draws each axis of its rotation from,
/// and the axes it leaves as they are.
/// </summary>
public readonly record struct RandomRotationAwakenSettings
{
    public required float MinX { get; init; }
    public required float MaxX { get; init; }
    public required float MinY { get; init; }
    public required float MaxY { get; init; }
    public required float MinZ { get; init; }
    public required float MaxZ { get; init; }
    public bool ConstraintX { get; init; }
    public bool ConstraintY { get; init; }
    public bool ConstraintZ { get; init; }
}
