using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The persistent key/value settings of one world: 32-bit ints, floats and strings by
/// case-sensitive key. Reads come from memory. Writes reach the file at <see cref="FlushFrame"/>,
/// which the host calls at the end of every frame: one transaction per frame, so a crash
/// loses at most that frame and never leaves a value half written.
/// Until <see cref="Open"/> is called the store lives in memory only. Main thread only.
/// <see cref="SettingsStore"/> reaches the current world's.
/// </summary>
public sealed class StoredSettings
{
    static readonly Engine.Scenes.LastService<StoredSettings> stores = new(static _ => new StoredSettings());

    readonly SettingsCache cache = new();
    SqliteSettingsFile? file;
    bool failing;
    bool rewriteAll;   // the file is fresh after a failure: write every value, not just the changes

    /// <summary>The world's store, made empty and in memory the first time it is asked for.</summary>
    public static StoredSettings Of(Engine.Scenes.World world) => stores.For(world);

    /// <summary>A store of its own, outside any world (tools and benchmarks).</summary>
    public StoredSettings() { }

    /// <summary>Raised on every write with the key and the value written.</summary>
    public event Action<string, object>? Written;

    /// <summary>Raised on every delete with the key, or null for <see cref="DeleteAll"/>.</summary>
    public event Action<string?>? Deleted;

    /// <summary>True while the values are backed by a file.</summary>
    public bool IsOpen => file is not null;

    /// <summary>The backing file, or null while the store is in memory only.</summary>
    public string? FilePath => file?.Path;

    /// <summary>
    /// Backs the store by FileName in <paramref name="dataDir"/> and loads its values, replacing
    /// whatever was held in memory. A file that cannot be opened is moved aside and replaced
    /// by a fresh one; if even that fails the store stays in memory and the game goes on.
    /// </summary>
    public void Open(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        Close();
        var path = Path.Combine(dataDir, SettingsStore.FileName);
        if (ahead.Take(path) is { } early)
        {
            file = early.File;
            foreach (var (key, value) in early.Values.Values) cache.Load(key, value);
            return;
        }
        file = SqliteFiles.OpenOrReplace(path, "Settings store", p => SqliteSettingsFile.Open(p, cache), p => SqliteSettingsFile.OpenReadOnly(p, cache));
    }

    /// <summary>A settings file and the values read from it, opened before a store asked.</summary>
    sealed record EarlyFile(SqliteSettingsFile File, SettingsCache Values) : IDisposable
    {
        public void Dispose() => File.Dispose();
    }

    static readonly OpenedAhead<EarlyFile> ahead = new();

    /// <summary>Waits for the open begun by <see cref="OpenAhead"/>: null when none waits to be taken, else whether it got a clean file (tests).</summary>
    internal static bool? AheadOpened => ahead.Opened;

    /// <summary>
    /// Opens the settings file of <paramref name="dataDir"/> on a worker thread, SQLite's loading
    /// with it, while a launch does other work; the first <see cref="Open"/> of that folder takes
    /// it over. Only a file that opens cleanly is kept: anything the ordinary open would move
    /// aside, refuse or warn about is left for it to meet and report in its place.
    /// </summary>
    public static void OpenAhead(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ahead.Start(Path.Combine(dataDir, SettingsStore.FileName), static path =>
        {
            var values = new SettingsCache();
            return SqliteSettingsFile.OpenQuietly(path, values) is { } opened ? new EarlyFile(opened, values) : null;
        });
    }

    /// <summary>Closes a file opened ahead that no store took.</summary>
    public static void DropAhead() => ahead.Drop();

    /// <summary>
    /// Lets go of the file but keeps its values: from here on writes live in memory only, so a
    /// designer's run (a level picked on the command line) leaves the stored progress as it was.
    /// </summary>
    public void KeepInMemory()
    {
        FlushFrame();
        file?.Dispose();
        file = null;
        failing = false;
        rewriteAll = false;
    }

    /// <summary>Flushes, releases the file and leaves an empty in-memory store.</summary>
    public void Close()
    {
        KeepInMemory();
        cache.Reset();
    }

    /// <summary>Commits this frame's writes in one transaction. Cheap when nothing changed.</summary>
    public void FlushFrame()
    {
        if (!cache.HasChanges && !rewriteAll) return;
        if (file is null || file.ReadOnly)
        {
            cache.MarkClean();
            return;
        }
        try
        {
            if (rewriteAll) file.WriteAll(cache);
            else file.Commit(cache);
            cache.MarkClean();
            rewriteAll = false;
            if (failing) Log.Info($"Settings store {file.Path} is being saved again");
            failing = false;
        }
        catch (Exception ex) when (SqliteFiles.IsCorruption(ex) && !rewriteAll)
        {
            Replace(ex);
        }
        catch (Exception ex)
        {
            // Disk full, locked by another program, ...: keep the changes and try again next frame.
            if (!failing) Log.Error($"Settings store {file.Path} could not be saved ({SqliteFiles.Describe(ex)}); retrying every frame");
            failing = true;
        }
    }

    /// <summary>Forces the pending writes to the file now.</summary>
    public void Save() => FlushFrame();

    public int GetInt(string key, int def = 0) =>
        cache.TryGet(CheckKey(key), out var v) && v.Kind == SettingKind.Int ? v.Int : def;

    public float GetFloat(string key, float def = 0) =>
        cache.TryGet(CheckKey(key), out var v) && v.Kind == SettingKind.Float ? v.Float : def;

    public string GetString(string key, string def = "") =>
        cache.TryGet(CheckKey(key), out var v) && v.Kind == SettingKind.String ? v.Text : def;

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key) => cache.Contains(CheckKey(key));

    /// <summary>The stored kind of a key, or null when it is missing.</summary>
    public SettingKind? KindOf(string key) => cache.TryGet(CheckKey(key), out var v) ? v.Kind : null;

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        cache.Remove(CheckKey(key));
        Subscribers.Notify(Deleted, key, null, "SettingsStore.Deleted listener");
    }

    public void DeleteAll()
    {
        cache.Clear();
        Subscribers.Notify(Deleted, null, null, "SettingsStore.Deleted listener");
    }

    void Set(string key, SettingValue value)
    {
        cache.Set(CheckKey(key), value);
        if (Written is { } written) Subscribers.Notify(written, key, value.Boxed(), null, "SettingsStore.Written listener");
    }

    static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key), "A settings key cannot be null.");

    /// <summary>The file broke while the game ran: move it aside and write everything held in memory to a fresh one.</summary>
    void Replace(Exception cause)
    {
        var path = file!.Path;
        file.Dispose();
        file = null;
        string? aside = null;
        try
        {
            aside = SqliteFiles.MoveAside(path);
        }
        catch (Exception ex)
        {
            Log.Error($"Settings store {path} could not be moved aside ({ex.Message})");
        }
        Log.Warning($"Settings store {path} broke while saving ({SqliteFiles.Describe(cause)}); moved it to {aside}, saving into a fresh one");
        // The memory copy is what counts; whatever the reopened file holds is discarded.
        file = SqliteFiles.OpenOrReplace(path, "Settings store", p => SqliteSettingsFile.Open(p, new SettingsCache()));
        rewriteAll = true;
        FlushFrame();
    }
}
