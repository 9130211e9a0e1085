using Engine.Timing;

namespace Engine.Services;

/// <summary>
/// An HTTP GET running off the main thread. A routine yields it and resumes in the frame
/// after it finished: the outcome becomes visible only when the thread that made the request
/// (the main thread) looks at it, so it never changes under a running hook.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "the token source is disposed when the request finishes, on the worker")]
public sealed class HttpGetRequest : IRoutineWait
{
    readonly int ownerThread = Environment.CurrentManagedThreadId;
    readonly CancellationTokenSource cancel = new();
    HttpGetResult? finished;   // written by the worker
    HttpGetResult? seen;       // what the owner has observed

    readonly long dueFrame = -1;

    internal HttpGetRequest(string url)
    {
        Url = url;
        if (Network.FixedLatencyFrames is int frames) dueFrame = Engine.Scenes.World.Current.Clock.FrameCount + frames;
    }

    public string Url { get; }

    /// <summary>True once the request finished, in any way.</summary>
    public bool IsDone => Observe() is not null;

    /// <summary>True when the request finished without a 2xx response: no connection, time-out, HTTP error or abort.</summary>
    public bool IsError => Observe()?.Error is not null;

    /// <summary>What went wrong, or null.</summary>
    public string? Error => Observe()?.Error;

    /// <summary>The response body (empty until done or when there was none).</summary>
    public string Text => Observe()?.Text ?? "";

    /// <summary>The HTTP status code, 0 when no response arrived.</summary>
    public long ResponseCode => Observe()?.ResponseCode ?? 0;

    bool IRoutineWait.KeepWaiting => Observe() is null;

    /// <summary>Stops the request; it finishes with an error. Nothing happens once done.</summary>
    public void Abort()
    {
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    /// <summary>The worker is done, whether or not the owner has looked yet.</summary>
    internal bool FinishedInBackground => Volatile.Read(ref finished) is not null;

    internal CancellationToken Token => cancel.Token;
    internal bool AbortRequested => cancel.IsCancellationRequested;

    internal void Finish(HttpGetResult result)
    {
        Volatile.Write(ref finished, result);
        cancel.Dispose();
    }

    HttpGetResult? Observe()
    {
        if (seen is not null || Environment.CurrentManagedThreadId != ownerThread) return seen;
        if (dueFrame < 0)
        {
            seen = Volatile.Read(ref finished);
            return seen;
        }
        // on the fixed clock the outcome lands on a set frame, however fast the network answered
        if (Engine.Scenes.World.Current.Clock.FrameCount < dueFrame) return null;
        if (Volatile.Read(ref finished) is null)
            SpinWait.SpinUntil(() => Volatile.Read(ref finished) is not null, Network.Timeout + TimeSpan.FromSeconds(1));
        seen = Volatile.Read(ref finished) ?? new HttpGetResult(0, "", "Request timeout");
        return seen;
    }

    public override string ToString() => $"GET {Url}";
}
