using Engine.Diagnostics;

namespace Engine.Services;

/// <summary>
/// The background thread that moves events from the queue to the sink: oldest batch first,
/// removed from the queue only after the sink took it, retried with back-off while it fails.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "the wait handles live as long as the thread; Stop lets go of them once it has ended")]
internal sealed class AnalyticsSender
{
    readonly AnalyticsQueue queue;
    readonly IAnalyticsSink sink;
    readonly AnalyticsOptions options;
    readonly Thread thread;
    readonly AutoResetEvent wake = new(false);
    readonly ManualResetEvent closing = new(false);
    readonly CancellationTokenSource abort = new();

    public AnalyticsSender(AnalyticsQueue queue, IAnalyticsSink sink, AnalyticsOptions options)
    {
        this.queue = queue;
        this.sink = sink;
        this.options = options;
        thread = new Thread(Run) { IsBackground = true, Name = "analytics sender" };
    }

    public void Start() => thread.Start();

    /// <summary>New events are queued.</summary>
    public void Notify() => wake.Set();

    /// <summary>
    /// Delivers what it still can within <paramref name="drain"/>, then stops. Whatever is left
    /// stays queued for the next run.
    /// </summary>
    public void Stop(TimeSpan drain)
    {
        closing.Set();
        wake.Set();
        if (!thread.Join(drain))
        {
            abort.Cancel();
            thread.Join(TimeSpan.FromSeconds(2));
        }
        sink.Dispose();
        // a thread that would not stop may still wait on them
        if (thread.IsAlive) return;
        wake.Dispose();
        closing.Dispose();
        abort.Dispose();
    }

    void Run()
    {
        var backoff = new RetryBackoff(options.RetryDelay, options.MaxRetryDelay);
        Settle();
        while (!abort.IsCancellationRequested)
        {
            QueuedBatch? batch;
            try
            {
                batch = queue.NextBatch(options.BatchSize);
            }
            catch (Exception ex)
            {
                Log.Error($"Analytics queue {queue.Path} cannot be read ({ex.Message})");
                if (!Pause(backoff.Next())) return;
                continue;
            }

            if (batch is null)
            {
                if (closing.WaitOne(0)) return;
                WaitHandle.WaitAny(new[] { wake, abort.Token.WaitHandle });
                continue;
            }

            bool delivered;
            string? failure;
            try
            {
                delivered = sink.TryDeliver(batch, abort.Token, out failure);
            }
            catch (OperationCanceledException) when (abort.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex)
            {
                delivered = false;
                failure = ex.Message;
            }
            if (!delivered)
            {
                if (backoff.Failures == 0)
                    Log.Warning($"Analytics events could not be delivered to {sink.Describe()} ({failure}); they stay queued and are retried");
                // Quitting while the receiver is down: the rest waits in the queue for the next run.
                if (closing.WaitOne(0) || !Pause(backoff.Next())) return;
                continue;
            }

            if (backoff.Failures > 0) Log.Info($"Analytics delivery to {sink.Describe()} resumed after {backoff.Failures} failed attempt(s)");
            backoff.Reset();
            try
            {
                queue.Remove(batch.Events);
            }
            catch (Exception ex)
            {
                // The events were delivered but stay queued: the next attempt resends them under the same batch id.
                Log.Error($"Analytics queue {queue.Path} could not drop delivered events ({ex.Message})");
                if (!Pause(backoff.Next())) return;
            }
        }
    }

    /// <summary>A batch left unconfirmed by a killed run may already be in the sink: drop what is.</summary>
    void Settle()
    {
        try
        {
            var pending = queue.InFlight();
            if (pending is null) return;
            var delivered = sink.AlreadyDelivered(pending);
            if (delivered.Count > 0) queue.Remove(pending.Events.Where(e => delivered.Contains(e.Id)).ToList());
        }
        catch (Exception ex)
        {
            Log.Warning($"Analytics could not check its last unconfirmed batch ({ex.Message})");
        }
    }

    /// <summary>Sleeps the back-off; false when the client is stopping.</summary>
    bool Pause(TimeSpan delay) => WaitHandle.WaitAny(new[] { closing, abort.Token.WaitHandle }, delay) == WaitHandle.WaitTimeout;
}
