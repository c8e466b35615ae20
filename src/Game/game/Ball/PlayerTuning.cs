namespace Game;

/// <summary>How a <see cref="Player"/> rolls and grows: its speeds, its starting number and its size rule.</summary>
public readonly record struct PlayerTuning
{
    public required float ForwardSpeed { get; init; }
    public required float SideSpeed { get; init; }
    public required float SideChaseDeltaMultiplier { get; init; }
    public required int InitialScore { get; init; }
    public required float ExpansionScaleDuration { get; init; }
    public required float ShrinkScaleDuration { get; init; }
    public required float ScaleStepScoreDiv { get; init; }
    public required float ScaleStepPow { get; init; }
    public required float ScoreTextScaleMultiplier { get; init; }
}
