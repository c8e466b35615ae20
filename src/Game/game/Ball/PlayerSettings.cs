using Engine;
using Utilities;

namespace Game;

/// <summary>
/// The parts of a <see cref="Player"/> template: its body, number label, contact relay, glow, the curves its
/// size changes follow, the track whose rails hold it in and the tags of the enemies' lumps and joints it breaks.
/// </summary>
public readonly record struct PlayerSettings
{
    public required Rigidbody Body { get; init; }
    public required TextLabel? ScoreText { get; init; }
    public required CollisionEventHandlersBroadcast ContactRelay { get; init; }
    public required ParticleController? Glow { get; init; }
    public required AnimationCurve? ExpansionCurve { get; init; }
    public required AnimationCurve? ShrinkCurve { get; init; }

    /// <summary>None: nothing holds the ball in.</summary>
    public required TrackLayout? Track { get; init; }

    public required string VoxelPartsTagName { get; init; }
    public required string JointTagName { get; init; }
}
