using Engine;
using Utilities;

namespace Game;

/// <summary>The parts of a <see cref="Player"/> template: its body, number label, contact relay, glow and the curves its size changes follow.</summary>
public readonly record struct PlayerSettings
{
    public required Rigidbody Body { get; init; }
    public required TextLabel? ScoreText { get; init; }
    public required CollisionEventHandlersBroadcast ContactRelay { get; init; }
    public required ParticleController? Glow { get; init; }
    public required AnimationCurve? ExpansionCurve { get; init; }
    public required AnimationCurve? ShrinkCurve { get; init; }
}
