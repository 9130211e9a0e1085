namespace Engine.Storage;

/// <summary>
/// One file opened on a worker thread before anyone asks for it, so a launch does the opening
/// while it is busy elsewhere. The opener must be quiet: it logs nothing and gives null for any
/// trouble, which the caller's ordinary open then meets and reports in its place. Taken by the
/// first open of the same path; any other path closes it.
/// </summary>
internal sealed class OpenedAhead<T> where T : class, IDisposable
{
    Task<(string path, T opened)?>? pending;

    public void Start(string path, Func<string, T?> openQuietly)
    {
        var full = Path.GetFullPath(path);
        Drop();
        pending = Task.Run<(string, T)?>(() =>
        {
            // a folder that is not there yet is the ordinary open's to make (and to report)
            if (!Directory.Exists(Path.GetDirectoryName(full))) return null;
            return openQuietly(full) is { } opened ? (full, opened) : null;
        });
    }

    /// <summary>The file opened ahead for <paramref name="path"/>, waiting for it if need be; null when there is none.</summary>
    public T? Take(string path)
    {
        if (Interlocked.Exchange(ref pending, null) is not { } task || task.Result is not var (at, opened)) return null;
        if (at == Path.GetFullPath(path)) return opened;
        opened.Dispose();
        return null;
    }

    /// <summary>Closes a file opened ahead that nobody took.</summary>
    public void Drop()
    {
        if (Interlocked.Exchange(ref pending, null) is { } task && task.Result is var (_, opened)) opened.Dispose();
    }

    /// <summary>Waits for the open under way: null when none waits to be taken, else whether it got a clean file (tests).</summary>
    internal bool? Opened => pending is { } task ? task.Result is not null : null;
}
