namespace Game;

/// <summary>What the camera is filming: the ball running, a celebration at the finish, or a ball dropping off the track.</summary>
public enum CameraMoment
{
    Follow,
    Celebrate,
    WatchFall,
}
