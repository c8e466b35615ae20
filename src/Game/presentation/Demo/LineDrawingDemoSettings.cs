using System.Numerics;
using Engine;
using Utilities;

namespace Game;

/// <summary>The pieces of the line demo scene that a <see cref="LineDrawingDemo"/> drives, and its board.</summary>
public readonly record struct LineDrawingDemoSettings
{
    public required LineMover Mover { get; init; }
    public required Transform Walker { get; init; }
    public required GainKeeper Cheer { get; init; }
    public required PolygonSeaController Sea { get; init; }
    public required UISlider Speed { get; init; }
    public required Vector3 BoardCenter { get; init; }
    public required Vector2 BoardHalfSize { get; init; }
}
