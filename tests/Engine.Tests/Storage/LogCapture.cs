/*
 * Registers a sink with the engine log on construction and removes it on Dispose, so only entries
 * logged in between are collected.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>Collects the engine log while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate instance that was added.
    /// </summary>
    readonly Action<LogEntry> sink;

    public LogCapture()
    {
        sink = e =>
        {
            lock (entries) entries.Add(e);
        };
        Log.AddSink(sink);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Returns a copy made under the lock, so a caller can enumerate it while other threads
            // go on logging.
            lock (entries) return entries.ToArray();
        }
    }

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose() => Log.RemoveSink(sink);
}
