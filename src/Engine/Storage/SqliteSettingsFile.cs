using Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// The settings file: one row per key with its kind and value. Commits run prepared
/// statements, so a frame's flush costs one transaction and one step per changed key.
/// </summary>
internal sealed class SqliteSettingsFile : IDisposable
{
    const int SchemaVersion = 1;

    readonly SqliteConnection connection;
    readonly SqliteStatement begin, commit, rollback, upsert, delete, deleteAll;

    public string Path { get; }

    /// <summary>Opened for reading only: the values are used, changes stay in memory.</summary>
    public bool ReadOnly { get; }

    SqliteSettingsFile(string path, SqliteConnection connection, bool readOnly)
    {
        Path = path;
        ReadOnly = readOnly;
        this.connection = connection;
        // Another program holding the file may delay a frame this long, then the flush retries next frame.
        raw.sqlite3_busy_timeout(connection.Handle!, 100);
        begin = new SqliteStatement(connection, "BEGIN IMMEDIATE;");
        commit = new SqliteStatement(connection, "COMMIT;");
        rollback = new SqliteStatement(connection, "ROLLBACK;");
        upsert = new SqliteStatement(connection, "INSERT INTO settings(key, kind, value) VALUES(?1, ?2, ?3) " +
                                                 "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;");
        delete = new SqliteStatement(connection, "DELETE FROM settings WHERE key = ?1;");
        deleteAll = new SqliteStatement(connection, "DELETE FROM settings;");
    }

    /// <summary>Opens (or creates) the file and loads every value into <paramref name="into"/>. Throws when the file is unusable.</summary>
    public static SqliteSettingsFile Open(string path, SettingsCache into) => Open(path, into, readOnly: false);

    /// <summary>
    /// Opens a healthy file that cannot be written (read-only, another user's): its values load,
    /// nothing is written to it. Throws when it is not a healthy settings store.
    /// </summary>
    public static SqliteSettingsFile OpenReadOnly(string path, SettingsCache into) => Open(path, into, readOnly: true);

    /// <summary>
    /// Opens a healthy file as <see cref="Open(string, SettingsCache)"/> does, logging nothing: it
    /// throws as that does, and gives null for a file holding a value that would be warned about,
    /// so the caller's ordinary open meets the trouble and reports it in its place.
    /// </summary>
    public static SqliteSettingsFile? OpenQuietly(string path, SettingsCache into)
    {
        var problems = new List<string>();
        var file = Open(path, into, readOnly: false, problems);
        if (problems.Count == 0) return file;
        into.Reset();
        file.Dispose();
        return null;
    }

    static SqliteSettingsFile Open(string path, SettingsCache into, bool readOnly, List<string>? problems = null)
    {
        // SQLite takes an empty file for an empty database; for us it is a store that lost everything
        if (File.Exists(path) && new FileInfo(path).Length == 0) throw new InvalidDataException("the file is empty");
        var connection = readOnly ? SqliteFiles.OpenReadOnlyConnection(path) : SqliteFiles.OpenConnection(path);
        try
        {
            SqliteFiles.Verify(connection);
            if (readOnly) CheckSchema(connection, requireTable: true);
            else EnsureSchema(connection);
            Load(connection, into, problems);
            return new SqliteSettingsFile(path, connection, readOnly);
        }
        catch
        {
            into.Reset();
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Throws unless the file is ours: a settings table of our columns (or, when allowed, no table yet) and no newer schema.</summary>
    static void CheckSchema(SqliteConnection connection, bool requireTable)
    {
        using var version = connection.CreateCommand();
        version.CommandText = "PRAGMA user_version;";
        var found = Convert.ToInt32(version.ExecuteScalar());
        if (found > SchemaVersion)
            throw new InvalidDataException($"written by a newer version (schema {found})");

        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table';";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }
        if (!tables.Contains("settings"))
        {
            if (tables.Count > 0) throw new InvalidDataException($"not a settings store: it holds other tables ({string.Join(", ", tables)})");
            if (requireTable) throw new InvalidDataException("not a settings store: it has no settings table");
            return;
        }
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(settings);";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(1));
        }
        if (!columns.SetEquals(new[] { "key", "kind", "value" }))
            throw new InvalidDataException($"not a settings store: its settings table has the columns {string.Join(", ", columns)}");
    }

    static void EnsureSchema(SqliteConnection connection)
    {
        CheckSchema(connection, requireTable: false);

        // No declared type on value: SQLite then keeps integers, reals and text exactly as given.
        SqliteFiles.Execute(connection,
            "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
            $"PRAGMA user_version = {SchemaVersion};");
    }

    /// <summary>Loads every value; a bad one is warned about, or noted in <paramref name="problems"/> when given.</summary>
    static void Load(SqliteConnection connection, SettingsCache into, List<string>? problems)
    {
        void Warn(string message)
        {
            if (problems is null) Log.Warning(message);
            else problems.Add(message);
        }

        into.Reset();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM settings;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is not string key)
            {
                Warn("Settings store skipped a value stored without a key");
                continue;
            }
            if (TryRead(reader.GetValue(1), reader.GetValue(2), out var value, out var problem)) into.Load(key, value);
            // one bad value costs only its own key, which then reads as the game's default
            else Warn($"Settings store value of '{key}' {problem}; it reads as its default");
        }
    }

    static bool TryRead(object kind, object stored, out SettingValue value, out string? problem)
    {
        value = default;
        problem = null;
        switch (kind is long k ? (SettingKind)k : (SettingKind)(-1))
        {
            case SettingKind.Int when stored is long l && l is >= int.MinValue and <= int.MaxValue:
                value = SettingValue.Of((int)l);
                return true;
            case SettingKind.Int:
                problem = $"is not a 32-bit whole number ({Describe(stored)})";
                return false;
            // NULL is how a NaN is written
            case SettingKind.Float when stored is DBNull:
                value = SettingValue.Of(float.NaN);
                return true;
            // an infinity is kept as written; a finite number too large for a float is not one we wrote
            case SettingKind.Float when stored is double or long && Convert.ToDouble(stored, System.Globalization.CultureInfo.InvariantCulture) is var d
                                        && (double.IsInfinity(d) || System.Math.Abs(d) <= float.MaxValue):
                value = SettingValue.Of((float)d);
                return true;
            case SettingKind.Float:
                problem = $"is not a float ({Describe(stored)})";
                return false;
            case SettingKind.String when stored is string text:
                value = SettingValue.Of(text);
                return true;
            case SettingKind.String when stored is DBNull:
                value = SettingValue.Of("");
                return true;
            case SettingKind.String:
                problem = $"is not a text ({Describe(stored)})";
                return false;
            default:
                problem = $"has an unknown kind ({Describe(kind)})";
                return false;
        }
    }

    static string Describe(object stored) => stored switch
    {
        DBNull => "NULL",
        string s => $"text '{(s.Length > 40 ? s[..40] + "..." : s)}'",
        byte[] b => $"{b.Length} bytes",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => stored.ToString() ?? "",
    };

    /// <summary>Writes every change the cache holds in one transaction; the cache is left dirty if this throws.</summary>
    public void Commit(SettingsCache cache) => InTransaction(cache, static (file, c) =>
    {
        if (c.ClearAllPending) file.deleteAll.Run();
        foreach (var key in c.DirtyKeys)
        {
            if (c.TryGet(key, out var value)) file.Write(key, value);
            else if (!c.ClearAllPending)
            {
                file.delete.Bind(1, key);
                file.delete.Run();
            }
        }
    });

    /// <summary>Replaces the whole file content with the cache, for a fresh file after a failure.</summary>
    public void WriteAll(SettingsCache cache) => InTransaction(cache, static (file, c) =>
    {
        file.deleteAll.Run();
        foreach (var (key, value) in c.Values) file.Write(key, value);
    });

    void InTransaction(SettingsCache cache, Action<SqliteSettingsFile, SettingsCache> work)
    {
        begin.Run();
        try
        {
            work(this, cache);
            commit.Run();
        }
        catch
        {
            try
            {
                rollback.Run();
            }
            catch (SqliteException)
            {
                // SQLite has already rolled back on its own after some errors.
            }
            throw;
        }
    }

    void Write(string key, SettingValue value)
    {
        upsert.Bind(1, key);
        upsert.Bind(2, (long)value.Kind);
        switch (value.Kind)
        {
            case SettingKind.Int:
                upsert.Bind(3, value.Int);
                break;
            case SettingKind.Float when float.IsNaN(value.Float):
                // SQLite has no NaN; NULL stands for it.
                upsert.BindNull(3);
                break;
            case SettingKind.Float:
                upsert.Bind(3, (double)value.Float);
                break;
            default:
                upsert.Bind(3, value.Text);
                break;
        }
        upsert.Run();
    }

    public void Dispose()
    {
        begin.Dispose();
        commit.Dispose();
        rollback.Dispose();
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }
}
