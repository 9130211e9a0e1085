namespace Engine.Services;

/// <summary>
/// One analytics event. <see cref="Id"/> is unique and travels with the event to the
/// collector, which can use it to drop a resent copy.
/// </summary>
public sealed record AnalyticsEvent(
    Guid Id,
    DateTime Timestamp,
    AnalyticsEventType Type,
    Guid? Session,
    ProgressionStatus? Status = null,
    string? Part1 = null,
    string? Part2 = null,
    string? Part3 = null)
{
    public override string ToString() => Type == AnalyticsEventType.Progression
        ? $"progression {Status} {string.Join(":", new[] { Part1, Part2, Part3 }.Where(p => p is not null))}"
        : Type.ToString();
}
