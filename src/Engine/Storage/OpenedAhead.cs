namespace Engine.Storage;

/// <summary>
/// One file opened on a worker thread before anyone asks for it, so a launch does the opening
/// while it is busy elsewhere. The opener must be quiet: it logs nothing, and whatever it refuses
/// (null) or throws is dropped here, for the caller's ordinary open to meet and report in its
/// place. Taken by the first open of the same path; any other path closes it.
/// </summary>
internal sealed class OpenedAhead<T> where T : class, IDisposable
{
    // a class, not a tuple: generic code over reference types is shared and compiled ahead, and this runs before the JIT has warmed up
    sealed record Entry(string Path, T Opened);

    Task<Entry?>? pending;

    public void Start(string path, Func<string, T?> openQuietly)
    {
        var full = Path.GetFullPath(path);
        Drop();
        pending = Task.Run(() =>
        {
            // a folder that is not there yet is the ordinary open's to make (and to report)
            if (!Directory.Exists(Path.GetDirectoryName(full))) return null;
            try { return openQuietly(full) is { } opened ? new Entry(full, opened) : null; }
#pragma warning disable CA1031 // whatever went wrong, the ordinary open meets it again and says so
            catch (Exception) { return null; }
#pragma warning restore CA1031
        });
    }

    /// <summary>The file opened ahead for <paramref name="path"/>, waiting for it if need be; null when there is none.</summary>
    public T? Take(string path)
    {
        if (Interlocked.Exchange(ref pending, null)?.Result is not { } entry) return null;
        if (entry.Path == Path.GetFullPath(path)) return entry.Opened;
        entry.Opened.Dispose();
        return null;
    }

    /// <summary>Closes a file opened ahead that nobody took.</summary>
    public void Drop() => Interlocked.Exchange(ref pending, null)?.Result?.Opened.Dispose();

    /// <summary>Waits for the open under way: null when none waits to be taken, else whether it got a clean file (tests).</summary>
    internal bool? Opened => pending is { } task ? task.Result is not null : null;
}
