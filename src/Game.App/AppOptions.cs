namespace Game.App;

/// <summary>Everything the command line can set for one run of the game.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>--dt was given: the window too runs on the fixed clock.</summary>
    public bool FixedClock { get; init; }
    public string? InputFile { get; init; }
    public string? DataDir { get; init; }
    public bool Trace { get; init; }
    /// <summary>Seed of every random draw; null picks one (the trace's first line names it).</summary>
    public long? Seed { get; init; }
    /// <summary>Writes the window's pointer input here as a pointer script.</summary>
    public string? RecordFile { get; init; }
    /// <summary>Level to start on (1-based), for this run only.</summary>
    public int? Level { get; init; }
    public string? Bench { get; init; }
    public int BenchArgument { get; set; }
    public string? Screenshot { get; init; }
    public int ScreenshotFrame { get; init; } = 120;
    public string? AnalyticsUrl { get; init; }
    public string? ProbeUrl { get; init; }
    public string Build { get; init; } = "main";
    public string ContentDir { get; init; } = ContentLocator.Find();
}
