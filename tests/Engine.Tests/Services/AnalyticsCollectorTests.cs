/*
 * Tests delivery from the analytics client to an HTTP collector that fails, is absent or hangs.
 * Record produces the events, the client queues them and posts them in batches, and LocalCollector
 * notes the attempts and the ids it accepted. The fixture's recorded list is the reference: the
 * accepted ids must match it in order, with no repeats.
 */
using Engine.Services;
using Engine.Tests.Storage;

namespace Engine.Tests.Services;

public sealed class AnalyticsCollectorTests : AnalyticsFixture
{
    /// <summary>
    /// The short retry delays let several failed attempts fit well inside Patience. Batches of 10
    /// force a larger recording to be split.
    /// </summary>
    static AnalyticsOptions Options(Uri url) => new()
    {
        CollectorUrl = url,
        BatchSize = 10,
        RetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        RequestTimeout = TimeSpan.FromSeconds(5),
    };

    string[] RecordedIds => recorded.Select(e => e.Id.ToString("D")).ToArray();

    /// <summary>
    /// Yields count + 2 events, because the session start and end are recorded too.
    /// </summary>
    static void Record(int count)
    {
        AnalyticsClient.SessionStart();
        for (var i = 0; i < count; i++) AnalyticsClient.Progression(ProgressionStatus.Start, $"Level_{i}");
        AnalyticsClient.SessionEnd();
    }

    [Fact]
    public void ACollectorThatFailsAtFirstGetsEveryEventExactlyOnce()
    {
        using var collector = new LocalCollector(failFirst: 3);
        AnalyticsClient.Initialize(dir.Path, Options(collector.Url));
        Record(25);

        Assert.True(AnalyticsClient.WaitUntilDelivered(Patience));
        // The sorted comparison finds lost or repeated events; the next one also requires the
        // order of recording.
        Assert.Equal(RecordedIds.Order(), collector.Accepted.Order());
        Assert.Equal(RecordedIds, collector.Accepted);

        var attempts = collector.Attempts;
        Assert.Equal(3, attempts.Count(a => !a.Accepted));
        Assert.All(attempts, a => Assert.InRange(a.EventIds.Length, 1, 10));
        // A retry is the same batch under the same key, so a collector could drop a repeat.
        Assert.All(attempts.Where(a => !a.Accepted), failed =>
            Assert.Contains(attempts, a => a.Accepted && a.BatchId == failed.BatchId && a.EventIds.SequenceEqual(failed.EventIds)));
        // Three attempts fail but only one warning is expected, so retries must not fill the log.
        Assert.Single(log.WarningMessages, w => w.Contains("could not be delivered"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Level_"));
    }

    [Fact]
    public void EventsRecordedOfflineArriveOnceAfterARestartAndNeverAgain()
    {
        // The port was free when asked for, so a connection to it should find no listener.
        var offline = new Uri($"http://127.0.0.1:{LocalHttpServer.FreePort()}/collect");
        AnalyticsClient.Initialize(dir.Path, Options(offline));
        Record(12);
        // Quitting while offline: nothing can be delivered, everything stays queued.
        AnalyticsClient.Shutdown(TimeSpan.FromMilliseconds(100));

        using var collector = new LocalCollector();
        AnalyticsClient.Initialize(dir.Path, Options(collector.Url));
        Assert.True(AnalyticsClient.WaitUntilDelivered(Patience));
        Assert.Equal(RecordedIds, collector.Accepted);
        AnalyticsClient.Shutdown();

        AnalyticsClient.Initialize(dir.Path, Options(collector.Url));
        // Nothing is queued by now; the 300 ms give a wrongly repeated batch time to arrive before
        // the check.
        AnalyticsClient.Shutdown(TimeSpan.FromMilliseconds(300));
        Assert.Equal(RecordedIds, collector.Accepted);
    }

    [Fact]
    public void AHangingCollectorNeverHoldsUpTheGame()
    {
        // Declared before the collector, so it is disposed after it and still exists while the
        // collector shuts down.
        using var hold = new ManualResetEventSlim();
        using var collector = new LocalCollector { Hold = hold };
        AnalyticsClient.Initialize(dir.Path, Options(collector.Url));

        AnalyticsClient.SessionStart();
        var deadline = DateTime.UtcNow + Patience;
        while (collector.Arrived == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the first batch never reached the collector");
            Thread.Sleep(5);
        }
        // The first POST is now stuck in the collector; the game keeps recording.
        var calls = new Thread(() => Record(40));
        calls.Start();
        Assert.True(calls.Join(Patience), "recording waited for the network");
        // One session start from above plus 42 events from Record(40). The batch in flight still
        // counts as pending, since it has not been confirmed.
        Assert.Equal(43, AnalyticsClient.PendingCount);

        hold.Set();
        Assert.True(AnalyticsClient.WaitUntilDelivered(Patience));
        Assert.Equal(RecordedIds, collector.Accepted);
    }
}
