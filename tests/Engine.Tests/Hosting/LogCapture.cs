using Engine.Diagnostics;

namespace Engine.Tests.Hosting;

/// <summary>Collects log entries for the life of a test and keeps stderr quiet meanwhile.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogEntry> sink;
    readonly bool console;

    public List<LogEntry> Entries { get; } = new();

    public LogCapture()
    {
        sink = Entries.Add;
        console = Log.Console;
        Log.Console = false;
        Log.AddSink(sink);
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);

    public void Dispose()
    {
        Log.RemoveSink(sink);
        Log.Console = console;
    }
}
