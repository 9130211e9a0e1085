namespace Engine.Services;

/// <summary>Where and how the analytics client delivers its queue.</summary>
public sealed record AnalyticsOptions
{
    /// <summary>The collector to POST batches to; null writes them to the JSON-lines file in the data folder.</summary>
    public Uri? CollectorUrl { get; init; }

    /// <summary>Most events sent in one POST (or one file append).</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>Wait after the first failed delivery; it doubles with each further failure.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait between two attempts.</summary>
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>How long one POST may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Options for the command line's collector address (null or empty: the file).</summary>
    public static AnalyticsOptions ForCollector(string? url) =>
        string.IsNullOrWhiteSpace(url) ? new AnalyticsOptions() : new AnalyticsOptions { CollectorUrl = Network.CheckUrl(url, nameof(url)) };

    internal void Validate()
    {
        if (CollectorUrl is not null) Network.CheckUrl(CollectorUrl.OriginalString, nameof(CollectorUrl));
        if (BatchSize < 1) throw new ArgumentOutOfRangeException(nameof(BatchSize), BatchSize, "A batch holds at least one event.");
        if (RetryDelay <= TimeSpan.Zero || MaxRetryDelay < RetryDelay)
            throw new ArgumentOutOfRangeException(nameof(RetryDelay), RetryDelay, "Retry delays must be above zero, the maximum no smaller than the first.");
        if (RequestTimeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(RequestTimeout), RequestTimeout, "The request time-out must be above zero.");
    }
}
