namespace Engine;

/// <summary>The clocks of the current world. All values are seconds unless named otherwise.</summary>
public static class Time
{
    private static TimeState S => World.Current.TimeState;

    /// <summary>Game time at the start of this frame (scaled).</summary>
    public static float GameTime => S.GameTime;

    /// <summary>Scaled duration of this frame.</summary>
    public static float DeltaTime => S.DeltaTime;

    /// <summary>The fixed-step clock: game time of the current (or last) fixed step.</summary>
    public static float FixedTime => S.FixedTime;

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.");
    }

    /// <summary>Unscaled time since the world started.</summary>
    public static float UnscaledTime => S.UnscaledTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Real time since the world started; advances by the unscaled frame time (a fixed amount per frame in headless runs).</summary>
    public static float RealtimeSinceStartup => S.UnscaledTime;

    public static int FrameCount => S.FrameCount;

    /// <summary>Most game time one frame may catch up with fixed steps.</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value;
    }

    public static bool InFixedStep => S.InFixedStep;

    /// <summary>Wall-clock date and time: the start moment plus real time, so headless runs stay reproducible.</summary>
    public static DateTime Now => S.StartWallClock.AddSeconds(S.UnscaledTime);
}

/// <summary>Clock state owned by a world.</summary>
public sealed class TimeState
{
    // The running clocks add up in double precision and are read as floats: a float clock that adds 0.02 s a
    // step runs 2 % slow after 4.5 hours of play, 17 % fast after 18 and stops after a few days.
    private double _gameTime, _fixedTime, _unscaledTime;

    public float GameTime { get => (float)_gameTime; set => _gameTime = value; }
    public float DeltaTime;
    public float FixedTime { get => (float)_fixedTime; set => _fixedTime = value; }
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public float UnscaledTime { get => (float)_unscaledTime; set => _unscaledTime = value; }
    public float UnscaledDeltaTime;
    public int FrameCount;
    public float MaximumDeltaTime = 1f / 3f;
    public bool InFixedStep;
    public float Accumulator;
    public DateTime StartWallClock = DateTime.Now;

    internal void AdvanceFrame(float unscaled, float scaled)
    {
        _unscaledTime += unscaled;
        _gameTime += scaled;
    }

    internal void AdvanceFixedStep() => _fixedTime += FixedDeltaTime;
}
