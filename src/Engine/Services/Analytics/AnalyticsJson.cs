/*
 * Turns an event into JSON text once, when AnalyticsClient records it, and the queue stores that
 * text as it is. Array wraps such texts without parsing them, while ReadId parses one to get its
 * id back. No state is kept, so calls need no order.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>The wire form of an event: one JSON object, the same in the queue, the file and the POST body.</summary>
internal static class AnalyticsJson
{
    public static string Serialize(AnalyticsEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes it, so the buffer is complete only after this block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("id", e.Id.ToString("D"));
            json.WriteString("timestamp", e.Timestamp.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("type", TypeName(e.Type));
            // Null fields are left out, not written as null: a session start has no status or
            // parts.
            if (e.Session is { } session) json.WriteString("session", session.ToString("D"));
            if (e.Status is { } status) json.WriteString("status", StatusName(status));
            if (e.Part1 is not null) json.WriteString("part1", e.Part1);
            if (e.Part2 is not null) json.WriteString("part2", e.Part2);
            if (e.Part3 is not null) json.WriteString("part3", e.Part3);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The "id" of one serialised event, or null when the text is not one.</summary>
    public static string? ReadId(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            // The object check must come first: TryGetProperty throws InvalidOperationException on
            // an array such as [1], which the catch below would not turn into null.
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                ? id.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Already serialised events joined into one JSON array.</summary>
    public static string Array(IEnumerable<string> events) => "[" + string.Join(",", events) + "]";

    /// <summary>
    /// The last arm takes Progression and any undefined value.
    /// </summary>
    public static string TypeName(AnalyticsEventType type) => type switch
    {
        AnalyticsEventType.SessionStart => "session_start",
        AnalyticsEventType.SessionEnd => "session_end",
        _ => "progression",
    };

    public static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };
}
