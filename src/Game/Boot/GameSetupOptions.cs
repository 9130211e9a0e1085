namespace Game.Boot;

/// <summary>What one run of the game needs to know: where content and data live, which services to reach.</summary>
public sealed record GameSetupOptions
{
    /// <summary>The content folder holding build.yaml (the main build) and its sub-builds.</summary>
    public required string ContentDir { get; init; }
    /// <summary>"main" or the name of a sub-build folder under content/ (e.g. "toolkit").</summary>
    public string Build { get; init; } = "main";
    public required string DataDir { get; init; }
    public string? AnalyticsUrl { get; init; }
    public string? ProbeUrl { get; init; }
    public bool Trace { get; init; }
    /// <summary>Seeds every random draw of the run; null keeps the sequence already running (tests seed it themselves).</summary>
    public long? Seed { get; init; }
    /// <summary>Plays this level (1-based) for the run, leaving the stored progress as it was; null plays the stored level.</summary>
    public int? Level { get; init; }
    /// <summary>
    /// The run plays on the fixed clock (headless, scripted, recorded): network answers then
    /// land a set number of frames after they were asked, so two runs of one input see them alike.
    /// </summary>
    public bool FixedClock { get; init; }

    public string BuildDir => Build == "main" ? ContentDir : Path.Combine(ContentDir, Build);
}
