/*
 * Tests opening the analytics queue ahead of Initialize. OpenAhead tries the file and AheadOpened
 * tells the outcome: true when it opened, false when it could not, and null once Initialize has
 * taken over. Both tests then record an event and read the events file to see what was delivered.
 */
using System.Text.Json;
using Engine.Services;

namespace Engine.Tests.Services;

/// <summary>The analytics queue opened on a worker before the client asks for it: the client then sends from it, and a queue in trouble is still met and reported by the ordinary open.</summary>
public sealed class AnalyticsOpenAheadTests : AnalyticsFixture
{
    string EventsFile => dir.File(AnalyticsClient.EventsFileName);

    string[] DeliveredIds() => File.ReadAllLines(EventsFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!).ToArray();

    [Fact]
    public void Events_left_in_a_queue_opened_ahead_are_delivered_with_the_new_ones()
    {
        var ids = new List<string>();
        // The queue is closed at the end of this block, before the client opens the same file.
        using (var queue = AnalyticsQueue.Open(dir.File(AnalyticsClient.QueueFileName)))
        {
            for (var i = 0; i < 3; i++)
            {
                var e = new AnalyticsEvent(Guid.NewGuid(), DateTime.UtcNow, AnalyticsEventType.Progression, null, ProgressionStatus.Start, $"Level_{i}");
                ids.Add(e.Id.ToString("D"));
                queue.Enqueue(ids[^1], AnalyticsJson.Serialize(e));
            }
        }
        AnalyticsClient.OpenAhead(dir.Path);
        Assert.True(AnalyticsClient.AheadOpened);

        AnalyticsClient.Initialize(dir.Path);
        Assert.Null(AnalyticsClient.AheadOpened);
        AnalyticsClient.SessionStart();
        Assert.True(AnalyticsClient.WaitUntilDelivered(Patience));
        // The three events left from before must come first, followed by the session start just
        // recorded.
        Assert.Equal(ids.Append(recorded[^1].Id.ToString("D")), DeliveredIds());
        Assert.Empty(log.WarningMessages);
    }

    [Fact]
    public void A_broken_queue_is_left_to_the_ordinary_open_which_moves_it_aside()
    {
        File.WriteAllText(dir.File(AnalyticsClient.QueueFileName), "not a database, not at all, no tables here");
        AnalyticsClient.OpenAhead(dir.Path);
        Assert.False(AnalyticsClient.AheadOpened);
        // The failed early attempt stays silent. The warning is expected only after Initialize,
        // which meets the broken file again and moves it aside.
        Assert.Empty(log.WarningMessages);

        AnalyticsClient.Initialize(dir.Path);
        AnalyticsClient.SessionStart();
        Assert.True(AnalyticsClient.WaitUntilDelivered(Patience));
        Assert.Single(DeliveredIds());
        Assert.Contains(log.WarningMessages, w => w.Contains("moved it to"));
    }
}
