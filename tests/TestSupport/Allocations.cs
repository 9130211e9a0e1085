using System.Runtime;

namespace TestSupport;

/// <summary>
/// Counts what the calling thread allocates while a piece of work runs. The runtime's per-thread
/// count jumps by the unused rest of the thread's allocation block (up to about 8 KB) whenever a
/// collection started by another thread (the test runner, the game's own workers) takes that
/// block away, so measured work runs where no collection may start.
/// </summary>
public static class Allocations
{
    // far more than any measured stretch and the workers beside it allocate
    const long Budget = 64L * 1024 * 1024;

    /// <summary>Bytes the calling thread allocated while <paramref name="work"/> ran.</summary>
    public static long OnThisThread(Action work)
    {
        long bytes = 0;
        Quietly(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        return bytes;
    }

    /// <summary>Runs work that reads the thread's allocation count itself, with no collection in between.</summary>
    public static void Quietly(Action work)
    {
        bool quiet = GC.TryStartNoGCRegion(Budget);
        try { work(); }
        finally
        {
            if (quiet && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
