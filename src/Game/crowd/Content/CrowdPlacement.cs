using System.Numerics;

namespace Game;

/// <summary>
/// Where a level wants a crowd: <see cref="Count"/> characters standing inside the ellipse of
/// <see cref="Area"/> (across x, along z) centred on <see cref="Position"/>, in the level's space, as the baked
/// <see cref="Figure"/> (null: the built-in crowd character).
/// </summary>
public readonly record struct CrowdPlacement(Vector3 Position, Vector2 Area, int Count, string? Figure = null);
