namespace App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int Seed { get; init; }
    public string? InputScript { get; init; }
    public bool Autoplay { get; init; }
    public string? Record { get; init; }
    public string? Screenshot { get; init; }
    public int? ScreenshotFrame { get; init; }
    public string? DataDir { get; init; }
    public string? LogFile { get; init; }
    public string Scene { get; init; } = SceneCatalog.DefaultScene;

    /// <summary>The baked figure the crowd demo shows (null: the built-in one).</summary>
    public string? Figure { get; init; }

    /// <summary>Sound switched on or off for this and later runs (null: as it was left).</summary>
    public bool? SoundOn { get; init; }
    public string? FrameStatsFile { get; init; }
    public bool ShowFrameStats { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
}
