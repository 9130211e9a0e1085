namespace Engine.Services;

internal sealed record QueuedEvent(long Seq, string Id, string Json);

/// <summary>
/// Events handed to the sink together. Its id is fixed when the batch is first formed and
/// kept across retries and restarts, so a collector sees a resent batch under the same id.
/// </summary>
internal sealed record QueuedBatch(string Id, IReadOnlyList<QueuedEvent> Events);
