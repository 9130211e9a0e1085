/*
 * Serialises events to JSON text and hands each line to an optional writer and to listeners. Emit
 * stamps the current world's frame and time, passes the fields through WriteValue, then delivers
 * the line under the lock that also guards changes to the writer and listener list. With neither
 * attached, Emit returns at once.
 */
using System.Text;
using System.Text.Json;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// One JSON line per game event (with frame and scaled time) for testers and designers.
/// Field names are a stable interface: add fields, never rename them.
/// </summary>
public static class Trace
{
    static TextWriter? writer;
    static readonly object gate = new();
    static readonly List<Action<string>> listeners = new();

    public static bool Enabled => writer is not null || listeners.Count > 0;

    public static void SetWriter(TextWriter? w)
    {
        lock (gate) writer = w;
    }

    public static void AddListener(Action<string> line) { lock (gate) listeners.Add(line); }
    public static void RemoveListener(Action<string> line) { lock (gate) listeners.Remove(line); }

    public static void Emit(string type, params ReadOnlySpan<(string key, object? value)> fields)
    {
        if (!Enabled) return;
        // a line from before the first host (the seed) stands at frame 0, time 0
        var clock = World.CurrentOrNull?.Clock;
        var buffer = new MemoryStream();
        // Disposing the JSON writer flushes it into the buffer, so the text is read only after
        // this block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("type", type);
            json.WriteNumber("frame", clock?.FrameCount ?? 0);
            json.WriteNumber("t", System.Math.Round(clock?.Time ?? 0, 4));
            foreach (var (key, value) in fields) WriteValue(json, key, value);
            json.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than the content, so
        // Length bounds the decode.
        var line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        lock (gate)
        {
            writer?.WriteLine(line);
            writer?.Flush();
            // Listeners run inside the lock on the emitting thread; one must not add or remove
            // listeners, as changing the list makes this loop throw.
            foreach (var l in listeners) l(line);
        }
    }

    static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case string s: json.WriteString(key, s); break;
            case bool b: json.WriteBoolean(key, b); break;
            case int i: json.WriteNumber(key, i); break;
            case long l: json.WriteNumber(key, l); break;
            // Rounding hides float widening: 0.1f becomes 0.1, not 0.10000000149. JSON has no NaN
            // or infinity, so those fall to the default case as strings.
            case float f when float.IsFinite(f): json.WriteNumber(key, System.Math.Round((double)f, 6)); break;
            case double d when double.IsFinite(d): json.WriteNumber(key, System.Math.Round(d, 6)); break;
            default: json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
