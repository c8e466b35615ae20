namespace Engine;

/// <summary>A range to draw random floats from, both ends included (Min = Max for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    internal float Pick(RandomSource random) => random.Range(Min, Max);
}
