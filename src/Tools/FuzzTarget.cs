namespace Tools;

/// <summary>
/// One parser of outside input under fuzzing: its valid seed inputs, and how to feed it one input.
/// <see cref="Open"/> prepares a run in a work folder (a world, a preference store, a data folder) and
/// returns the per-input parse with the clean-up that puts the process's shared state back.
/// </summary>
public sealed class FuzzTarget
{
    public required string Name { get; init; }

    /// <summary>Text formats also get token mutations.</summary>
    public bool IsText { get; init; }

    /// <summary>The valid inputs mutations start from, read when a run begins (some are shipped content files, which may be missing).</summary>
    public required Func<IReadOnlyList<byte[]>> Seeds { get; init; }

    public required Func<string, (Func<byte[], FuzzVerdict> Parse, Action Close)> Open { get; init; }
}
