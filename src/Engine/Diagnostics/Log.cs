namespace Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// One log line. <paramref name="Machine"/> marks lines about the machine the game runs on (window,
/// sound device, screenshots) rather than the game: they differ between a window and a headless
/// run of the same play, so the trace leaves them out.
/// </summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? ObjectPath, bool Machine = false);

/// <summary>The engine log. Sinks (console, trace, tests) subscribe; hooks pass their object for the path.</summary>
public static class Log
{
    // replaced whole on every change, so a line reads it without a lock or a copy
    static Action<LogEntry>[] sinks = [];
    static readonly object gate = new();
    static readonly LogLine echo = new();

    /// <summary>
    /// The object whose hook or routine is running; lines logged there without a context of
    /// their own carry its path. The frame loop sets and restores it around each call.
    /// </summary>
    public static object? Context { get; set; }

    /// <summary>Echo to stderr; the command line turns this off when it writes the trace to stdout.</summary>
    public static bool Console { get; set; } = true;

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (gate)
        {
            int i = Array.IndexOf(sinks, sink);
            if (i >= 0) sinks = [.. sinks.AsSpan(0, i), .. sinks.AsSpan(i + 1)];
        }
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>A line about the machine rather than the game; see <see cref="LogEntry.Machine"/>.</summary>
    public static void Machine(LogLevel level, string message) => Write(new LogEntry(level, message, null, Machine: true));

    public static void Exception(Exception ex, object? context = null, string? where = null)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : ex;
        var msg = where is null ? $"{inner.GetType().Name}: {inner.Message}" : $"{where}: {inner.GetType().Name}: {inner.Message}";
        Write(LogLevel.Error, msg + "\n" + inner.StackTrace, context);
    }

    public static void Write(LogLevel level, string message, object? context) =>
        Write(new LogEntry(level, message, ObjectPaths.Of(context ?? Context)));

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "the log's own echo to standard error")]
    static void Write(in LogEntry entry)
    {
        if (Console)
        {
            lock (echo)
            {
                echo.Clear();
                echo.AppendEntry(entry, indent: false);
                System.Console.Error.WriteLine(echo.Text);
            }
        }
        foreach (var s in Volatile.Read(ref sinks))
        {
            try { s(entry); } catch { /* a broken sink must not take the log down */ }
        }
    }
}

/// <summary>Resolves "Root/Child/Leaf" paths for log lines; the scene layer registers how.</summary>
public static class ObjectPaths
{
    public static Func<object, string?>? Resolver { get; set; }
    public static string? Of(object? context) => context is null ? null : Resolver?.Invoke(context) ?? context.ToString();
}
