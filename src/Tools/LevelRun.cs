namespace Tools;

/// <summary>
/// How one play of a level went: who played it with which seed, how it ended and when, the number the ball
/// ended with, the gate taken at each pair (0 left, 1 right, -1 neither), where the ball was when it ended
/// (for a fall: where it left the track), its path as x, z pairs a few times a second, and the error lines it logged.
/// </summary>
public sealed record LevelRun
{
    public required LevelSteerer Steerer { get; init; }
    public required int Seed { get; init; }
    public required LevelOutcome Outcome { get; init; }
    public float Seconds { get; init; }
    public int Final { get; init; }
    public int[] Gates { get; init; } = [];

    /// <summary>The pair whose gate took the number to zero, or -1.</summary>
    public int DiedAtPair { get; init; } = -1;

    public float EndX { get; init; }
    public float EndZ { get; init; }
    public float[] Path { get; init; } = [];
    public string[] Problems { get; init; } = [];

    public bool Failed => Outcome != LevelOutcome.Cleared;
}

public enum LevelOutcome
{
    Cleared,
    /// <summary>A gate took the number to zero or below.</summary>
    Died,
    /// <summary>The ball left the track.</summary>
    Fell,
    /// <summary>Neither reached the goal nor failed in the time allowed.</summary>
    Stuck,
}
