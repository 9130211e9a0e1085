using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// The log on disk: every info, warning and error line, stamped with UTC time, in a file of the
/// data folder. Past <see cref="MaxBytes"/> the file rolls over to ".1" (and ".1" to ".2"), so at
/// most three files of that size are kept. A file that cannot be written is given up quietly:
/// the game never stops for its log.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "game.log";
    public const int Kept = 2;

    readonly object gate = new();
    readonly LogLine line = new();
    readonly Action<LogEntry> sink;
    StreamWriter? writer;
    long length;

    LogFile(string path, long maxBytes)
    {
        Path = path;
        MaxBytes = maxBytes;
        sink = Write;
    }

    public string Path { get; }
    public long MaxBytes { get; }

    /// <summary>Starts writing the log to <see cref="FileName"/> in <paramref name="dataDir"/>; null when it cannot be opened.</summary>
    public static LogFile? Open(string dataDir, long maxBytes = 1024 * 1024)
    {
        var file = new LogFile(System.IO.Path.Combine(dataDir, FileName), System.Math.Max(1024, maxBytes));
        try
        {
            file.OpenWriter();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Machine(LogLevel.Warning, $"log file {file.Path} cannot be written ({ex.Message}); logging to the console only");
            return null;
        }
        Log.AddSink(file.sink);
        return file;
    }

    /// <summary>The file itself and then its rolled-over copies, newest first.</summary>
    public string RolledPath(int generation) => generation == 0 ? Path : $"{Path}.{generation}";

    void OpenWriter()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "the log file cannot speak through the log it is writing")]
    void Write(LogEntry e)
    {
        lock (gate)
        {
            if (writer is null) return;
            line.Clear();
            line.AppendStamp(DateTime.UtcNow);
            line.Append(' ');
            // one entry per line: the lines of a stack trace are indented under their entry
            line.AppendEntry(e, indent: true);
            line.Append('\n');
            var text = line.Text;
            try
            {
                if (length > 0 && length + text.Length > MaxBytes) Roll();
                writer.Write(text);
                length += Encoding.UTF8.GetByteCount(text);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                writer?.Dispose();
                writer = null;
                System.Console.Error.WriteLine($"[warning] log file {Path} cannot be written any more ({ex.Message})");
            }
        }
    }

    void Roll()
    {
        writer!.Dispose();
        writer = null;
        for (int g = Kept; g >= 1; g--)
        {
            var from = RolledPath(g - 1);
            if (File.Exists(from)) File.Move(from, RolledPath(g), overwrite: true);
        }
        OpenWriter();
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
