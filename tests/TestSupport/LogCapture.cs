using Engine.Diagnostics;

namespace TestSupport;

/// <summary>Collects the engine log for the life of a test and keeps stderr quiet meanwhile.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    readonly Action<LogEntry> sink;
    readonly bool console;

    public LogCapture()
    {
        sink = e => { lock (entries) entries.Add(e); };
        console = Log.Console;
        Log.Console = false;
        Log.AddSink(sink);
    }

    /// <summary>What was logged so far (a copy: the log may be written to from other threads).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<LogEntry> Errors => Of(LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Of(LogLevel.Warning);
    public IEnumerable<string> ErrorMessages => Errors.Select(e => e.Message);
    public IEnumerable<string> WarningMessages => Warnings.Select(e => e.Message);
    public List<string> Infos => Of(LogLevel.Info).Select(e => e.Message).ToList();
    /// <summary>Warnings and errors: what a clean run logs none of.</summary>
    public List<string> Problems => Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();

    IEnumerable<LogEntry> Of(LogLevel level) => Entries.Where(e => e.Level == level);

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Log.Console = console;
    }
}
