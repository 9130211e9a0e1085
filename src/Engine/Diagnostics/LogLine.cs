using System.Buffers;
using System.Globalization;

namespace Engine.Diagnostics;

/// <summary>
/// One log line written into a buffer kept from line to line, so a line costs no garbage once
/// the buffer has grown to the longest line. Its owner uses it under its own lock.
/// </summary>
internal sealed class LogLine
{
    static readonly SearchValues<char> breaks = SearchValues.Create("\r\n\f\u0085\u2028\u2029");

    char[] chars = new char[256];
    int length;

    public ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public void Clear() => length = 0;

    public void Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }

    public void Append(char c)
    {
        Reserve(1);
        chars[length++] = c;
    }

    /// <summary>The time as "2026-01-31T12:00:00.000Z".</summary>
    public void AppendStamp(DateTime utc)
    {
        Reserve(32);
        utc.TryFormat(chars.AsSpan(length), out int written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        length += written;
    }

    /// <summary>"[level] path: message"; with <paramref name="indent"/>, each line break of the message starts an indented line.</summary>
    public void AppendEntry(in LogEntry entry, bool indent)
    {
        Append(entry.Level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " });
        if (entry.ObjectPath is { } path)
        {
            Append(path);
            Append(": ");
        }
        if (indent) AppendIndented(entry.Message);
        else Append(entry.Message);
    }

    // the line breaks string.ReplaceLineEndings knows, each as "\n    "
    void AppendIndented(ReadOnlySpan<char> message)
    {
        while (true)
        {
            int i = message.IndexOfAny(breaks);
            if (i < 0) break;
            Append(message[..i]);
            Append("\n    ");
            int skip = message[i] == '\r' && i + 1 < message.Length && message[i + 1] == '\n' ? 2 : 1;
            message = message[(i + skip)..];
        }
        Append(message);
    }

    void Reserve(int more)
    {
        if (length + more <= chars.Length) return;
        Array.Resize(ref chars, System.Math.Max(chars.Length * 2, length + more));
    }
}
