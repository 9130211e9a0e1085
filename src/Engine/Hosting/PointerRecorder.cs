using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Hosting;

/// <summary>
/// Writes the player's pointer as a pointer script while the game runs on the fixed clock.
/// Each line reaches the file as it is written, so a crash keeps what was played. What it
/// writes is also what the game is fed, so replaying the file gives the game the very same input.
/// Steady frames allocate nothing.
/// </summary>
public sealed class PointerRecorder : IDisposable
{
    readonly Stream stream;
    readonly byte[] line = new byte[192];
    readonly bool[] held = new bool[ScriptedInput.MaxFingers];
    readonly Vector2[] last = new Vector2[ScriptedInput.MaxFingers];
    bool disposed;

    public PointerRecorder(Stream stream, string? header = null)
    {
        this.stream = stream;
        if (header is not null) Comment(header);
    }

    /// <summary>A new script file; unbuffered, every line goes straight to the file.</summary>
    public static PointerRecorder Create(string path, string? header = null) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), header);

    /// <summary>Lines written so far.</summary>
    public int Events { get; private set; }

    /// <summary>
    /// One finger's live state this frame, in pixels from the bottom left (null: where it was).
    /// Presses, releases and moves while held are written at the frame's clock and applied to <paramref name="feed"/>.
    /// </summary>
    public void Observe(double now, int finger, bool down, Vector2? pixels, int width, int height, PointerFeed feed)
    {
        var at = pixels is { } p ? Normalise(p, width, height) : last[finger];
        bool wasDown = held[finger];
        if (!down && !wasDown) return;
        // truncated, not rounded: the event must not fall after the frame it happened in
        double t = System.Math.Floor(now * 1e6) / 1e6;
        if (!wasDown) Emit(new PointerEvent(t, PointerAction.Down, at.X, at.Y, finger), width, height, feed);
        else if (!down) Emit(new PointerEvent(t, PointerAction.Up, at.X, at.Y, finger), width, height, feed);
        else if (at != last[finger]) Emit(new PointerEvent(t, PointerAction.Move, at.X, at.Y, finger), width, height, feed);
    }

    static Vector2 Normalise(Vector2 p, int width, int height) => new(
        System.Math.Clamp(p.X / System.Math.Max(width, 1), 0f, 1f),
        System.Math.Clamp(p.Y / System.Math.Max(height, 1), 0f, 1f));

    void Emit(in PointerEvent e, int width, int height, PointerFeed feed)
    {
        feed.Apply(e, width, height);
        last[e.Finger] = new Vector2(e.X, e.Y);
        if (e.Type != PointerAction.Move) held[e.Finger] = e.Type == PointerAction.Down;
        Add(e);
    }

    /// <summary>Writes one event as it stands, for input that comes from a script rather than a device.</summary>
    public void Add(in PointerEvent e)
    {
        if (!disposed) Write(Format(e));
        Events++;
    }

    /// <summary>A <c>//</c> line, which replays skip.</summary>
    public void Comment(string text)
    {
        if (!disposed) Write(Encoding.UTF8.GetBytes("// " + text.ReplaceLineEndings(" ") + "\n"));
    }

    ReadOnlySpan<byte> Format(in PointerEvent e)
    {
        var span = line.AsSpan();
        int n = 0;
        Put(span, ref n, "{\"t\":"u8);
        e.T.TryFormat(span[n..], out int w, "R", CultureInfo.InvariantCulture); n += w;
        Put(span, ref n, e.Type switch { PointerAction.Down => ",\"type\":\"down\",\"x\":"u8, PointerAction.Up => ",\"type\":\"up\",\"x\":"u8, _ => ",\"type\":\"move\",\"x\":"u8 });
        e.X.TryFormat(span[n..], out w, "R", CultureInfo.InvariantCulture); n += w;
        Put(span, ref n, ",\"y\":"u8);
        e.Y.TryFormat(span[n..], out w, "R", CultureInfo.InvariantCulture); n += w;
        if (e.Finger != 0)
        {
            Put(span, ref n, ",\"finger\":"u8);
            e.Finger.TryFormat(span[n..], out w, default, CultureInfo.InvariantCulture); n += w;
        }
        Put(span, ref n, "}\n"u8);
        return span[..n];
    }

    static void Put(Span<byte> span, ref int n, ReadOnlySpan<byte> text)
    {
        text.CopyTo(span[n..]);
        n += text.Length;
    }

    void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    public const string EndComment = "// played until t ";

    /// <summary>Closes the file with a last comment saying how long the play went on, so a replay can run as long.</summary>
    public void Finish(double now)
    {
        if (disposed) return;
        Write(Encoding.UTF8.GetBytes(EndComment + now.ToString("0.###", CultureInfo.InvariantCulture) + "\n"));
        Dispose();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stream.Dispose();
    }
}
