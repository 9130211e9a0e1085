namespace Engine.Services;

/// <summary>Exponential back-off with a cap and some jitter, so many games coming back online do not retry in step.</summary>
internal sealed class RetryBackoff
{
    static readonly Engine.Math.RngStream jitter = Engine.Math.Rng.Stream("analytics-retry");
    readonly TimeSpan first, max;

    public RetryBackoff(TimeSpan first, TimeSpan max)
    {
        this.first = first;
        this.max = max;
    }

    public int Failures { get; private set; }

    public TimeSpan Next()
    {
        var exponent = System.Math.Min(Failures, 30);
        Failures++;
        var delay = System.Math.Min(first.TotalMilliseconds * System.Math.Pow(2, exponent), max.TotalMilliseconds);
        return TimeSpan.FromMilliseconds(delay * (0.8 + 0.4 * jitter.NextDouble()));
    }

    public void Reset() => Failures = 0;
}
