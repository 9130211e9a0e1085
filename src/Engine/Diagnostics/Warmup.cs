using System.Diagnostics;

namespace Engine.Diagnostics;

/// <summary>
/// Runs code before it is timed for a stretch of wall-clock time rather than a count of runs,
/// so the timed runs see the optimised code the game runs after its first seconds whatever
/// one run costs.
/// </summary>
public static class Warmup
{
    /// <summary>The default stretch: long enough for the runtime's later compilation tiers.</summary>
    public static readonly TimeSpan Default = TimeSpan.FromSeconds(1.5);

    /// <summary>Calls <paramref name="work"/> until <paramref name="time"/> has passed, at least <paramref name="minRuns"/> times; returns the runs.</summary>
    public static int For(TimeSpan time, Action work, int minRuns = 1)
    {
        long start = Stopwatch.GetTimestamp();
        int runs = 0;
        while (runs < minRuns || Stopwatch.GetElapsedTime(start) < time)
        {
            work();
            runs++;
        }
        return runs;
    }
}
