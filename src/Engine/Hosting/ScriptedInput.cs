using System.Text.Json;

namespace Engine.Hosting;

public enum PointerAction { Down, Move, Up }

/// <summary>One scripted pointer event: time in seconds since start, position normalised (origin bottom left).</summary>
public readonly record struct PointerEvent(double T, PointerAction Type, float X, float Y);

/// <summary>Reads pointer scripts: JSON lines of {"t": s, "type": "down"|"move"|"up", "x": 0..1, "y": 0..1}.</summary>
public static class ScriptedInput
{
    public static List<PointerEvent> Parse(string text, string source = "input")
    {
        var list = new List<PointerEvent>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//")) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                double t = root.GetProperty("t").GetDouble();
                var type = root.GetProperty("type").GetString() switch
                {
                    "down" => PointerAction.Down,
                    "move" => PointerAction.Move,
                    "up" => PointerAction.Up,
                    var other => throw new FormatException($"unknown type '{other}' (down, move or up)"),
                };
                float x = root.GetProperty("x").GetSingle();
                float y = root.GetProperty("y").GetSingle();
                if (x is < 0 or > 1 || y is < 0 or > 1) throw new FormatException("x and y must be between 0 and 1");
                if (t < 0) throw new FormatException("t must not be negative");
                list.Add(new PointerEvent(t, type, x, y));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                throw new FormatException($"{source}:{lineNo}: {ex.Message}");
            }
        }
        list.Sort((a, b) => a.T.CompareTo(b.T));
        return list;
    }
}
