using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Content;

/// <summary>
/// Watches the content folder while the window runs. The host polls <see cref="TryTakeChange"/>
/// each frame; a change is reported once the files have been quiet for a moment (editors save
/// in several writes). <see cref="Reload"/> re-parses only the files that changed.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    readonly ContentLibrary library;
    readonly FileSystemWatcher? watcher;
    readonly object gate = new();
    readonly HashSet<string> changed = new(StringComparer.Ordinal);
    readonly HashSet<string> taken = new(StringComparer.Ordinal);
    long lastEventTicks;

    /// <summary>How long the files must be quiet before a change is reported.</summary>
    public TimeSpan Settle { get; set; } = TimeSpan.FromMilliseconds(150);

    /// <summary>Watches the folder the library reads from.</summary>
    public ContentWatcher(ContentLibrary library) : this(library, library.Files.Root) { }

    public ContentWatcher(ContentLibrary library, string contentFolder)
    {
        this.library = library;
        Folder = Path.GetFullPath(contentFolder);
        if (!Directory.Exists(Folder)) return;
        watcher = new FileSystemWatcher(Folder, "*.yaml") { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        watcher.Changed += (_, e) => Flag(e.FullPath);
        watcher.Created += (_, e) => Flag(e.FullPath);
        watcher.Deleted += (_, e) => Flag(e.FullPath);
        watcher.Renamed += (_, e) => { Flag(e.OldFullPath); Flag(e.FullPath); };
        watcher.EnableRaisingEvents = true;
    }

    public string Folder { get; }

    /// <summary>Marks a file (full path or relative to the content folder) as changed.</summary>
    public void Flag(string path)
    {
        var rel = Path.IsPathRooted(path) ? Path.GetRelativePath(Folder, path) : path;
        rel = rel.Replace(Path.DirectorySeparatorChar, '/');
        if (rel.StartsWith("../", StringComparison.Ordinal)) return;
        lock (gate)
        {
            changed.Add(rel);
            lastEventTicks = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>True once per settled batch of changes; the batch then waits for <see cref="Reload"/>.</summary>
    public bool TryTakeChange()
    {
        lock (gate)
        {
            if (changed.Count == 0) return false;
            if (Stopwatch.GetElapsedTime(lastEventTicks) < Settle) return false;
            taken.UnionWith(changed);
            changed.Clear();
            return true;
        }
    }

    /// <summary>Re-parses the files taken so far (all flagged ones when none were taken); the errors the scenes now have.</summary>
    public IReadOnlyList<ContentError> Reload()
    {
        string[] files;
        lock (gate)
        {
            if (taken.Count == 0) { taken.UnionWith(changed); changed.Clear(); }
            files = taken.ToArray();
            taken.Clear();
        }
        return library.Reload(files);
    }

    /// <summary>
    /// Reloads the changed files and, when the content is sound, loads the current scene again at
    /// the end of the frame. With errors the running scene stays and the errors go to the log.
    /// </summary>
    public bool ReloadCurrentScene(GameHost host)
    {
        var errors = Reload();
        if (errors.Count > 0)
        {
            Log.Error($"content has {errors.Count} error(s); the scene was not reloaded:\n" + string.Join("\n", errors));
            return false;
        }
        int index = host.Scenes.ActiveIndex;
        if (index >= 0) host.Scenes.Load(index);
        return true;
    }

    public void Dispose() => watcher?.Dispose();
}
