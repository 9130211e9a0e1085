/*
 * Tests the static analytics client when no collector is set, so that events go to a file of JSON
 * lines. An event passes from the recording call to the Recorded listeners and the queue file, and
 * from there to the events file. Several tests first prepare the queue or events file by hand, to
 * stand for what an earlier run left behind, and then initialise the client on the same folder.
 * WaitUntilDelivered must return true before the events file is read.
 */
using System.Text.Json;
using Engine.Services;
using Engine.Tests.Storage;

namespace Engine.Tests.Services;

public sealed class AnalyticsClientTests : AnalyticsFixture
{
    string EventsFile => dir.File(AnalyticsClient.EventsFileName);

    /// <summary>
    /// Clone gives each element its own copy of the data, so it does not depend on the lifetime of
    /// its JsonDocument.
    /// </summary>
    JsonElement[] FileEvents() =>
        File.ReadAllLines(EventsFile).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    /// <summary>
    /// The hyphenated "D" form is the text used for the id in the events file and as the key in the
    /// queue, so the ids can be compared as strings.
    /// </summary>
    static string[] Ids(IEnumerable<AnalyticsEvent> events) => events.Select(e => e.Id.ToString("D")).ToArray();

    [Fact]
    public void EventsCarryAUniqueIdAUtcTimeAndTheOpenSession()
    {
        var before = DateTime.UtcNow;
        // Recorded before any session is open, so this event is expected to carry no session id.
        AnalyticsClient.Progression(ProgressionStatus.Start, "1.0", "Session_Start");
        AnalyticsClient.SessionStart();
        // The id has to be read while the session is open, as it is null again after SessionEnd.
        // The end event itself still carries it.
        var session = AnalyticsClient.Session;
        AnalyticsClient.Progression(ProgressionStatus.Complete, "Level_7");
        AnalyticsClient.SessionEnd();
        var after = DateTime.UtcNow;

        Assert.Equal(4, recorded.Count);
        Assert.Equal(4, recorded.Select(e => e.Id).Distinct().Count());
        Assert.All(recorded, e =>
        {
            Assert.Equal(DateTimeKind.Utc, e.Timestamp.Kind);
            Assert.InRange(e.Timestamp, before, after);
        });
        Assert.NotNull(session);
        Assert.Equal(new Guid?[] { null, session, session, session }, recorded.Select(e => e.Session));
        Assert.Null(AnalyticsClient.Session);
        Assert.Equal(
            new[] { AnalyticsEventType.Progression, AnalyticsEventType.SessionStart, AnalyticsEventType.Progression, AnalyticsEventType.SessionEnd },
            recorded.Select(e => e.Type));
        Assert.Equal((ProgressionStatus.Complete, "Level_7", (string?)null), (recorded[2].Status!.Value, recorded[2].Part1!, recorded[2].Part2));
    }

    /// <summary>
    /// The rows cover a missing and an empty first part, a third part with no second, and a status
    /// outside the enum's named values.
    /// </summary>
    public static TheoryData<ProgressionStatus, string?, string?, string?> BadProgressions => new()
    {
        { ProgressionStatus.Start, null, null, null },
        { ProgressionStatus.Start, "", null, null },
        { ProgressionStatus.Fail, "Level_1", null, "third without second" },
        { (ProgressionStatus)7, "Level_1", null, null },
    };

    [Theory]
    [MemberData(nameof(BadProgressions))]
    public void ABadProgressionIsRefusedAndNothingIsRecorded(ProgressionStatus status, string? part1, string? part2, string? part3)
    {
        // ThrowsAny also accepts subclasses of ArgumentException, so the rows may fail with
        // different exception types.
        Assert.ThrowsAny<ArgumentException>(() => AnalyticsClient.Progression(status, part1!, part2, part3));
        Assert.Empty(recorded);
        Assert.Equal(0, AnalyticsClient.PendingCount);
    }

    [Fact]
    public void WithoutACollectorEventsGoToTheJsonLinesFileInOrder()
    {
        // An event recorded before initialisation is held and becomes the first line, which is why
        // session_start is expected at index 1.
        AnalyticsClient.Progression(ProgressionStatus.Start, "before", "initialise");
        AnalyticsClient.Initialize(dir.Path);
        // A second call without a folder must not disturb the running client: all 32 events still
        // reach the file in the first folder.
        AnalyticsClient.Initialize();
        AnalyticsClient.SessionStart();
        for (var level = 1; level <= 30; level++) AnalyticsClient.Progression(ProgressionStatus.Fail, $"Level_{level}");

        Assert.True(AnalyticsClient.WaitUntilDelivered(Patience));
        var lines = FileEvents();
        Assert.Equal(Ids(recorded), lines.Select(e => e.GetProperty("id").GetString()));
        Assert.Equal("session_start", lines[1].GetProperty("type").GetString());
        var last = lines[^1];
        Assert.Equal("progression", last.GetProperty("type").GetString());
        Assert.Equal("fail", last.GetProperty("status").GetString());
        Assert.Equal("Level_30", last.GetProperty("part1").GetString());
        // Compares the full time value, so the JSON must keep the timestamp without rounding it.
        Assert.Equal(recorded[^1].Timestamp, last.GetProperty("timestamp").GetDateTime().ToUniversalTime());
        Assert.Empty(log.WarningMessages);
    }

    [Fact]
    public void ABatchWrittenToTheFileButNotConfirmedBeforeAKillIsNotWrittenAgain()
    {
        // What a run killed between the file append and the queue commit leaves behind.
        var ids = new List<string>();
        using (var queue = AnalyticsQueue.Open(dir.File(AnalyticsClient.QueueFileName)))
        {
            for (var i = 0; i < 5; i++)
            {
                var e = new AnalyticsEvent(Guid.NewGuid(), DateTime.UtcNow, AnalyticsEventType.Progression, null, ProgressionStatus.Start, $"Level_{i}");
                ids.Add(e.Id.ToString("D"));
                queue.Enqueue(ids[^1], AnalyticsJson.Serialize(e));
            }
            // Three of the five events are written to the file, but the batch is never confirmed,
            // so all five are still queued when the queue closes. The client must end with five
            // lines, not eight.
            var batch = queue.NextBatch(3)!;
            Assert.True(new JsonLinesSink(EventsFile).TryDeliver(batch, CancellationToken.None, out _));
        }

        AnalyticsClient.Initialize(dir.Path);
        Assert.True(AnalyticsClient.WaitUntilDelivered(Patience));

        Assert.Equal(ids, FileEvents().Select(e => e.GetProperty("id").GetString()));
    }

    [Fact]
    public void AHalfWrittenLastLineIsDroppedAndItsEventWrittenWhole()
    {
        var e = new AnalyticsEvent(Guid.NewGuid(), DateTime.UtcNow, AnalyticsEventType.SessionEnd, null);
        var json = AnalyticsJson.Serialize(e);
        using (var queue = AnalyticsQueue.Open(dir.File(AnalyticsClient.QueueFileName)))
        {
            queue.Enqueue(e.Id.ToString("D"), json);
            // Takes the batch without confirming it, so the queue closes with the event still
            // undelivered.
            queue.NextBatch(10);
        }
        var earlier = AnalyticsJson.Serialize(new AnalyticsEvent(Guid.NewGuid(), DateTime.UtcNow, AnalyticsEventType.SessionStart, null));
        // The second line is cut in the middle and has no line break. Appending straight after it
        // would join two pieces of JSON, so the fragment has to go first, while the whole line
        // before it stays as it is.
        File.WriteAllText(EventsFile, earlier + "\n" + json[..(json.Length / 2)]);

        AnalyticsClient.Initialize(dir.Path);
        Assert.True(AnalyticsClient.WaitUntilDelivered(Patience));

        Assert.Equal(new[] { earlier, json }, File.ReadAllLines(EventsFile));
    }

    [Fact]
    public void ACorruptQueueFileIsMovedAsideAndEventsStillFlow()
    {
        File.WriteAllText(dir.File(AnalyticsClient.QueueFileName), "not a database, not at all, no tables here");
        AnalyticsClient.Initialize(dir.Path);
        AnalyticsClient.SessionStart();
        Assert.True(AnalyticsClient.WaitUntilDelivered(Patience));
        // The new event must arrive although the old queue could not be read, and the warning
        // tells where that file went.
        Assert.Single(FileEvents());
        Assert.Contains(log.WarningMessages, w => w.Contains("moved it to"));
    }

    [Fact]
    public void BadOptionsAreAClearError()
    {
        // An address without a scheme and one with a scheme other than HTTP are both refused,
        // while an empty one means that no collector is used.
        Assert.Throws<ArgumentException>(() => AnalyticsOptions.ForCollector("collector.example"));
        Assert.Throws<ArgumentException>(() => AnalyticsOptions.ForCollector("ftp://collector.example/"));
        Assert.Null(AnalyticsOptions.ForCollector("").CollectorUrl);
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsClient.Initialize(dir.Path, new AnalyticsOptions { BatchSize = 0 }));
        // The options are refused before the client counts as initialised, so a failed call leaves
        // it unstarted.
        Assert.False(AnalyticsClient.IsInitialized);
    }
}
