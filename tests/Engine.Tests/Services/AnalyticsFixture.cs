/*
 * Gives each analytics test a stopped client and an empty folder, and collects what the client
 * records; the client is static, so state would otherwise pass between tests.
 */
using Engine.Services;
using Engine.Tests.Storage;

namespace Engine.Tests.Services;

/// <summary>A fresh analytics client per test, with its data folder, log and recorded events.</summary>
public abstract class AnalyticsFixture : IDisposable
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    protected readonly TempDirectory dir = new();
    protected readonly LogCapture log = new();
    protected readonly List<AnalyticsEvent> recorded = new();

    protected AnalyticsFixture()
    {
        AnalyticsClient.Shutdown(TimeSpan.Zero);
        AnalyticsClient.Recorded += recorded.Add;
    }

    public void Dispose()
    {
        AnalyticsClient.Recorded -= recorded.Add;
        // Stops the client before its folder is deleted, as it works on files there.
        AnalyticsClient.Shutdown(TimeSpan.Zero);
        log.Dispose();
        dir.Dispose();
    }
}
