using System.Text;

namespace Engine.Services;

/// <summary>
/// Appends events to a JSON-lines file, one object per line. Each batch is forced to disk
/// before the queue lets go of it; after a kill between the two, the file's tail tells which
/// events it already holds.
/// </summary>
internal sealed class JsonLinesSink : IAnalyticsSink
{
    /// <summary>How far back from the end a restart looks for the unconfirmed batch; batches are far smaller.</summary>
    const int TailBytes = 1 << 20;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string Path { get; }

    public JsonLinesSink(string path)
    {
        Path = path;
        DropTornLine();
    }

    public bool TryDeliver(QueuedBatch batch, CancellationToken cancel, out string? failure)
    {
        try
        {
            var text = new StringBuilder();
            foreach (var e in batch.Events) text.Append(e.Json).Append('\n');
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(Utf8.GetBytes(text.ToString()));
            file.Flush(flushToDisk: true);
            failure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            return false;
        }
    }

    public IReadOnlyCollection<string> AlreadyDelivered(QueuedBatch batch)
    {
        var wanted = batch.Events.Select(e => e.Id).ToHashSet(StringComparer.Ordinal);
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in TailLines())
        {
            if (AnalyticsJson.ReadId(line) is { } id && wanted.Contains(id)) found.Add(id);
        }
        return found;
    }

    public string Describe() => Path;

    public void Dispose()
    {
    }

    /// <summary>A kill mid-append leaves half a line; its events are still queued and will be written again whole.</summary>
    void DropTornLine()
    {
        if (!File.Exists(Path)) return;
        using var file = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        if (file.Length == 0) return;
        var start = System.Math.Max(0, file.Length - TailBytes);
        var tail = ReadFrom(file, start);
        if (tail[^1] == (byte)'\n') return;
        var lastNewline = Array.LastIndexOf(tail, (byte)'\n');
        file.SetLength(lastNewline < 0 ? start : start + lastNewline + 1);
    }

    string[] TailLines()
    {
        if (!File.Exists(Path)) return Array.Empty<string>();
        using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var start = System.Math.Max(0, file.Length - TailBytes);
        var lines = Utf8.GetString(ReadFrom(file, start)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // When reading from the middle the first line is probably cut.
        return start > 0 ? lines.Skip(1).ToArray() : lines;
    }

    static byte[] ReadFrom(FileStream file, long start)
    {
        var bytes = new byte[file.Length - start];
        file.Position = start;
        file.ReadExactly(bytes);
        return bytes;
    }
}
