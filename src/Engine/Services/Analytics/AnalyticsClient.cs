using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Services;

/// <summary>
/// The analytics client: sessions and progression events, each with a unique id and a UTC time.
/// A call stores the event in the durable queue of the data folder before it returns; a
/// background thread delivers the queue to the JSON-lines file or the collector and drops
/// events only once they were taken, so a kill or an offline spell loses nothing.
/// Delivery is at least once with a stable id per event and per batch; the only window for a
/// repeat is a kill between the collector's answer and the queue's commit, and the collector
/// can drop that copy by id. The file sink closes even that window when it restarts.
/// Called on the main thread. The host calls <see cref="Initialize(string, AnalyticsOptions?)"/>
/// at start and <see cref="Shutdown"/> on quit; before that, events wait in memory.
/// </summary>
public static class AnalyticsClient
{
    public const string QueueFileName = "analytics.db";
    public const string EventsFileName = "analytics.jsonl";

    /// <summary>Events kept in memory while no queue file is open; beyond this the oldest go.</summary>
    const int MaxInMemory = 10_000;

    static readonly List<(string Id, string Json)> inMemory = new();
    static AnalyticsQueue? queue;
    static AnalyticsSender? sender;
    static bool droppedWarned;
    // seeded, so a replayed run reports the same ids; 64-bit seeds keep other runs' ids apart
    static readonly Engine.Math.RngStream Ids = Engine.Math.Rng.Stream("analytics-ids");

    /// <summary>Raised on the main thread for every event recorded.</summary>
    public static event Action<AnalyticsEvent>? Recorded;

    /// <summary>True once the durable queue is open.</summary>
    public static bool IsInitialized => queue is not null;

    /// <summary>The open session, set by <see cref="SessionStart"/>; its id goes with every event.</summary>
    public static Guid? Session { get; private set; }

    /// <summary>
    /// Opens the queue in <paramref name="dataDir"/> and starts delivering, to the collector of
    /// <paramref name="options"/> or else to <see cref="EventsFileName"/> there. Events recorded
    /// before are queued now. A queue file that cannot be opened is moved aside and replaced;
    /// bad options throw.
    /// </summary>
    public static void Initialize(string dataDir, AnalyticsOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        options ??= new AnalyticsOptions();
        options.Validate();
        Shutdown(TimeSpan.Zero, keepInMemory: true);

        var path = Path.Combine(dataDir, QueueFileName);
        queue = queueAhead.Take(path) ?? SqliteFiles.OpenOrReplace(path, "Analytics queue", AnalyticsQueue.Open);
        if (queue is null) return;
        PersistInMemory();

        IAnalyticsSink sink;
        try
        {
            sink = options.CollectorUrl is { } url
                ? new HttpCollectorSink(url, options.RequestTimeout)
                : new JsonLinesSink(Path.Combine(dataDir, EventsFileName));
        }
        catch (Exception ex)
        {
            Log.Error($"Analytics events file in {dataDir} cannot be used ({ex.Message}); events stay queued for a later run");
            return;
        }
        sender = new AnalyticsSender(queue, sink, options);
        sender.Start();
    }

    static readonly OpenedAhead<AnalyticsQueue> queueAhead = new();

    /// <summary>
    /// Opens the queue of <paramref name="dataDir"/> on a worker thread while a launch does other
    /// work; the first <see cref="Initialize(string, AnalyticsOptions?)"/> of that folder takes it.
    /// A queue that does not open cleanly is left for that call to meet and report.
    /// </summary>
    public static void OpenAhead(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        queueAhead.Start(Path.Combine(dataDir, QueueFileName), AnalyticsQueue.Open);
    }

    /// <summary>Closes a queue opened ahead that nothing took.</summary>
    public static void DropAhead() => queueAhead.Drop();

    /// <summary>Waits for the open begun by <see cref="OpenAhead"/> (tests); see <see cref="OpenedAhead{T}.Opened"/>.</summary>
    internal static bool? AheadOpened => queueAhead.Opened;

    /// <summary>The game's own "initialise" call: the host has already done the work, so it changes nothing.</summary>
    public static void Initialize()
    {
    }

    public static void SessionStart()
    {
        Session = Ids.NextGuid();
        Record(AnalyticsEventType.SessionStart, null, null, null, null);
    }

    public static void SessionEnd()
    {
        Record(AnalyticsEventType.SessionEnd, null, null, null, null);
        Session = null;
    }

    /// <summary>A progression event: part 1 is required, part 3 only with part 2.</summary>
    public static void Progression(ProgressionStatus status, string part1, string? part2 = null, string? part3 = null)
    {
        if (!Enum.IsDefined(status)) throw new ArgumentOutOfRangeException(nameof(status), status, "Not a progression status.");
        if (string.IsNullOrEmpty(part1)) throw new ArgumentException("A progression event needs its first part.", nameof(part1));
        if (part3 is not null && part2 is null) throw new ArgumentException("A third progression part needs a second one.", nameof(part3));
        Record(AnalyticsEventType.Progression, status, part1, part2, part3);
    }

    /// <summary>Events recorded but not yet delivered.</summary>
    public static int PendingCount
    {
        get
        {
            var count = inMemory.Count;
            try
            {
                if (queue is not null) count += queue.Count;
            }
            catch (Exception ex)
            {
                Log.Warning($"Analytics queue cannot be counted ({ex.Message})");
            }
            return count;
        }
    }

    /// <summary>Waits until everything recorded has been delivered; false when the time ran out.</summary>
    public static bool WaitUntilDelivered(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (PendingCount > 0)
        {
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>
    /// Stops delivering, after trying for up to <paramref name="drain"/> (one second by default)
    /// to hand over what is queued. Undelivered events stay in the queue file for the next run.
    /// </summary>
    public static void Shutdown(TimeSpan? drain = null) => Shutdown(drain ?? TimeSpan.FromSeconds(1), keepInMemory: false);

    static void Shutdown(TimeSpan drain, bool keepInMemory)
    {
        sender?.Stop(drain);
        sender = null;
        queue?.Dispose();
        queue = null;
        Session = null;
        if (!keepInMemory)
        {
            inMemory.Clear();
            droppedWarned = false;
        }
    }

    static void Record(AnalyticsEventType type, ProgressionStatus? status, string? part1, string? part2, string? part3)
    {
        var e = new AnalyticsEvent(Ids.NextGuid(), DateTime.UtcNow, type, Session, status, part1, part2, part3);
        var id = e.Id.ToString("D");
        var json = AnalyticsJson.Serialize(e);
        if (queue is not null && PersistInMemory() && TryEnqueue(id, json)) sender?.Notify();
        else KeepInMemory(id, json);

        try
        {
            Recorded?.Invoke(e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, "AnalyticsClient.Recorded listener");
        }
    }

    static bool TryEnqueue(string id, string json)
    {
        try
        {
            queue!.Enqueue(id, json);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Analytics queue {queue!.Path} cannot store an event ({ex.Message}); keeping it in memory");
            return false;
        }
    }

    /// <summary>Moves events held in memory into the queue; false if some could not go.</summary>
    static bool PersistInMemory()
    {
        if (inMemory.Count == 0) return true;
        var moved = 0;
        while (moved < inMemory.Count && TryEnqueue(inMemory[moved].Id, inMemory[moved].Json)) moved++;
        inMemory.RemoveRange(0, moved);
        if (moved > 0) sender?.Notify();
        return inMemory.Count == 0;
    }

    static void KeepInMemory(string id, string json)
    {
        if (inMemory.Count >= MaxInMemory)
        {
            inMemory.RemoveAt(0);
            if (!droppedWarned) Log.Warning($"Analytics holds {MaxInMemory} events in memory with no queue file; dropping the oldest");
            droppedWarned = true;
        }
        inMemory.Add((id, json));
    }
}
