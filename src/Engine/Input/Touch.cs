using System.Numerics;

namespace Engine;

/// <summary>One finger on the screen, in pixels with the origin at the bottom left and y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
