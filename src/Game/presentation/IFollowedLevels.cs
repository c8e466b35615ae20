using Engine;
using Utilities;

namespace Game;

/// <summary>
/// The levels a <see cref="PresentationRig"/> follows, one after another: asked every fixed step for the
/// running level's ball, and once per new ball for its contacts, its track and the level's index.
/// </summary>
public interface IFollowedLevels
{
    /// <summary>The ball of the level running now; null while there is none.</summary>
    Rigidbody? CurrentBall { get; }

    /// <summary>The trigger contacts of the current ball.</summary>
    CollisionEventHandlersBroadcast? CurrentBallContacts { get; }

    ITrackCenterLine? CurrentTrack { get; }

    int CurrentLevelIndex { get; }

    /// <summary>The current level's own sea and sky colours; null leaves the rig's own cycle of sea colours.</summary>
    LevelSurroundings? CurrentSurroundings { get; }

    /// <summary>What the current ball is doing, so the camera can frame it.</summary>
    CameraMoment CurrentMoment { get; }
}
