using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;

namespace Game.App;

/// <summary>
/// Milliseconds from the start of Main to each step of a launch, logged as one machine line
/// when the first frame is done ("start-up: content-ms=... first-frame-ms=..."); the start-up
/// bench reads it back to say where a launch spends its time.
/// </summary>
public static class StartupPhases
{
    public const string Prefix = "start-up:";
    /// <summary>Totals of the line rather than steps.</summary>
    public const string JitMs = "jit-ms", JitMethods = "jit-methods";
    static readonly long mainStart = Stopwatch.GetTimestamp();
    static readonly List<(string name, double ms)> marks = new(6);
    static bool reported;

    /// <summary>Starts the clock (the first touch of this type).</summary>
    public static void Begin() => _ = mainStart;

    public static void Mark(string name)
    {
        if (!reported) marks.Add((name, Stopwatch.GetElapsedTime(mainStart).TotalMilliseconds));
    }

    /// <summary>Logs the line once, with the first frame's end as its last step.</summary>
    public static void FirstFrameDone()
    {
        if (reported) return;
        Mark("first-frame-ms");
        reported = true;
        var line = string.Join(' ', marks.Select(m => m.name + "=" + m.ms.ToString("0.#", CultureInfo.InvariantCulture)));
        // what the JIT still had to compile, all threads: the ahead-of-time code covers the rest
        var jit = FormattableString.Invariant($"{JitMs}={System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0.#} {JitMethods}={System.Runtime.JitInfo.GetCompiledMethodCount()}");
        Log.Machine(LogLevel.Info, Prefix + " " + line + " " + jit);
    }

    /// <summary>The steps of a logged line, in order.</summary>
    public static IReadOnlyList<(string Name, double Ms)> Parse(string output)
    {
        var found = new List<(string, double)>();
        foreach (var raw in output.Split('\n'))
        {
            int at = raw.IndexOf(Prefix, StringComparison.Ordinal);
            if (at < 0) continue;
            foreach (var pair in raw[(at + Prefix.Length)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=');
                if (kv.Length == 2 && double.TryParse(kv[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) found.Add((kv[0], v));
            }
        }
        return found;
    }
}
