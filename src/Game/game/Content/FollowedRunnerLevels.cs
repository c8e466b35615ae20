using Engine;
using Utilities;

namespace Game;

/// <summary>The runner's levels as the camera follows them: the ball, its contacts and the track of the level the level manager runs.</summary>
public sealed class FollowedRunnerLevels : IFollowedLevels
{
    private readonly LevelManager _levelManager;

    public FollowedRunnerLevels(LevelManager levelManager) => _levelManager = levelManager;

    private Level? CurrentLevel => _levelManager != null ? _levelManager.CurrentLevel as Level : null;

    public Rigidbody? CurrentBall => CurrentLevel?.Player?.Body;

    public CollisionEventHandlersBroadcast? CurrentBallContacts => CurrentLevel?.Player?.ContactRelay;

    public ITrackCenterLine? CurrentTrack => CurrentLevel?.GetComponentInChildren<TrackLayout>();

    public int CurrentLevelIndex => _levelManager.CurrentLevelIndex;

    /// <summary>Below this height the ball's centre is off the track (whose top is at 0) and falling.</summary>
    public const float FallingBelow = -0.4f;

    public CameraMoment CurrentMoment => CurrentLevel?.Player is not { Body: { } body } player ? CameraMoment.Follow
        : player.IsGoal ? CameraMoment.Celebrate
        : !player.IsDead && body.Position.Y < FallingBelow ? CameraMoment.WatchFall
        : CameraMoment.Follow;

    public LevelSurroundings? CurrentSurroundings => CurrentLevel?.GetComponentInChildren<TrackLayout>()?.Colors;
}
