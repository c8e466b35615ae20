namespace Game;

/// <summary>The centre line of a track, which the camera keeps to while the track shifts sideways.</summary>
public interface ITrackCenterLine
{
    /// <summary>The centre line's x at <paramref name="z"/> along the track; false for a track without pieces.</summary>
    bool TryGetCenterLineAt(float z, out float x);
}
