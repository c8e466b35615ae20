using App;
namespace Tools;

/// <summary>How a soak run plays: how many levels, with which seed and mix of careless play and retries, and how it samples.</summary>
public sealed record SoakSettings
{
    /// <summary>Levels to play to an end (cleared, failed or restarted).</summary>
    public int Levels { get; init; } = 1000;

    public int Seed { get; init; } = 1;

    /// <summary>Share of levels the careless steerer plays instead of the bot.</summary>
    public double CarelessShare { get; init; } = 0.35;

    /// <summary>Share of levels in which the retry button is pressed at a random moment.</summary>
    public double RetryShare { get; init; } = 0.05;

    /// <summary>Level ends before the samples that must stay flat begin (pools fill, code paths warm up).</summary>
    public int WarmUpLevels { get; init; } = 40;

    /// <summary>The warm-up for a run of <paramref name="levels"/>: the usual one, or half of a run too short for it.</summary>
    public static int WarmUpFor(int levels) => Math.Min(new SoakSettings().WarmUpLevels, levels / 2);

    /// <summary>Level ends between two samples of the managed heap (each forces a full collection); 1 samples every level start.</summary>
    public int HeapSampleEvery { get; init; } = 1;

    public float FrameTime { get; init; } = AppHost.FixedFrameTime;

    /// <summary>Folder for the stored records, the settings and the event log; null for a new temporary folder, deleted afterwards.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Game time after which a level that has not ended counts as stuck (and is retried).</summary>
    public float StuckSeconds { get; init; } = 240f;

    /// <summary>Told of progress now and then (a line of text); null for none.</summary>
    public Action<string>? Progress { get; init; }
}
