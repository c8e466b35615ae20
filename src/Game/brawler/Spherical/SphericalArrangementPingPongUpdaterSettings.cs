using Engine;

namespace Game;

/// <summary>How a <see cref="SphericalArrangementPingPongUpdater"/> swings its arrangement: range, curve, period and starting offset of the polar angle and of the elevation.</summary>
public readonly record struct SphericalArrangementPingPongUpdaterSettings
{
    public SphericalArrangementPingPongUpdaterSettings() { }

    public required float MovePolarRange { get; init; }
    public required AnimationCurve PolarCurve { get; init; }
    public required float PolarPeriod { get; init; }
    public required float InitialPolarOffset { get; init; }
    public required float MoveElevationRange { get; init; }
    public required AnimationCurve ElevationCurve { get; init; }
    public required float ElevationPeriod { get; init; }
    public required float InitialElevationOffset { get; init; }
    public LineRenderer? OrbitLineRenderer { get; init; } = null;
}
