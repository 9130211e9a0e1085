using System.Text.Json;

namespace Engine.Hosting;

public enum PointerAction { Down, Move, Up }

/// <summary>
/// One scripted pointer event: time in seconds of the fixed clock since start, position
/// normalised (origin bottom left). Finger 0 is the mouse; fingers 1 and up are touches.
/// </summary>
public readonly record struct PointerEvent(double T, PointerAction Type, float X, float Y, int Finger = 0);

/// <summary>
/// Reads pointer scripts: JSON lines of {"t": s, "type": "down"|"move"|"up", "x": 0..1, "y": 0..1}
/// with an optional "finger" (0, the mouse, by default). Blank lines and // comments are skipped.
/// </summary>
public static class ScriptedInput
{
    public const int MaxFingers = 10;

    public static List<PointerEvent> Parse(string text, string source = "input")
    {
        var list = new List<PointerEvent>();
        int lineNo = 0;
        double last = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            try
            {
                var e = ParseLine(line);
                if (e.T < last) throw new FormatException($"t {e.T} goes back before the previous line's {last}");
                last = e.T;
                list.Add(e);
            }
            catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                throw new FormatException($"{source}:{lineNo}: {OneLine(ex)}");
            }
        }
        return list;
    }

    static PointerEvent ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        double t = Number(root, "t").GetDouble();
        var type = Text(root, "type") switch
        {
            "down" => PointerAction.Down,
            "move" => PointerAction.Move,
            "up" => PointerAction.Up,
            var other => throw new FormatException($"unknown type '{other}' (down, move or up)"),
        };
        // read as floats straight from the text, so a recorded position comes back bit for bit
        float x = Number(root, "x").GetSingle(), y = Number(root, "y").GetSingle();
        if (!double.IsFinite(t) || t < 0) throw new FormatException("t must be a number of seconds, not negative");
        if (x is < 0 or > 1 || y is < 0 or > 1) throw new FormatException($"x and y must be between 0 and 1 (got {x}, {y})");
        int finger = 0;
        if (root.TryGetProperty("finger", out var f))
        {
            if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out finger) || finger is < 0 or >= MaxFingers)
                throw new FormatException($"finger must be a whole number from 0 to {MaxFingers - 1}");
        }
        return new PointerEvent(t, type, x, y, finger);
    }

    static JsonElement Number(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) throw new FormatException($"missing \"{name}\"");
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" must be a number");
        return v;
    }

    static string? Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) throw new FormatException($"missing \"{name}\"");
        return v.ValueKind == JsonValueKind.String ? v.GetString() : v.ToString();
    }

    static string OneLine(Exception ex) => ex.Message.ReplaceLineEndings(" ");
}
