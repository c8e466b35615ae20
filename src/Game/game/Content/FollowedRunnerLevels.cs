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

    public LevelSurroundings? CurrentSurroundings => CurrentLevel?.GetComponentInChildren<TrackLayout>()?.Colors;
}
