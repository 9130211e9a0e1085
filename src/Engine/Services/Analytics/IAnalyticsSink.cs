namespace Engine.Services;

/// <summary>Where queued events end up. Called on the sender thread only.</summary>
internal interface IAnalyticsSink : IDisposable
{
    /// <summary>Hands the batch over; true only when the receiver has taken all of it.</summary>
    bool TryDeliver(QueuedBatch batch, CancellationToken cancel, out string? failure);

    /// <summary>
    /// The events of a batch left unconfirmed by an earlier run that the receiver already holds,
    /// so they are not delivered twice. A receiver that cannot tell returns none.
    /// </summary>
    IReadOnlyCollection<string> AlreadyDelivered(QueuedBatch batch);

    /// <summary>Where the events go, for log lines (no secrets).</summary>
    string Describe();
}
