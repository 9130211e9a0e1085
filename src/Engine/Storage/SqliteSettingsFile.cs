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

    SqliteSettingsFile(string path, SqliteConnection connection)
    {
        Path = path;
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
    public static SqliteSettingsFile Open(string path, SettingsCache into)
    {
        var connection = SqliteFiles.OpenConnection(path);
        try
        {
            SqliteFiles.Verify(connection);
            EnsureSchema(connection);
            Load(connection, into);
            return new SqliteSettingsFile(path, connection);
        }
        catch
        {
            into.Reset();
            connection.Dispose();
            throw;
        }
    }

    static void EnsureSchema(SqliteConnection connection)
    {
        using var version = connection.CreateCommand();
        version.CommandText = "PRAGMA user_version;";
        var found = Convert.ToInt32(version.ExecuteScalar());
        if (found > SchemaVersion)
            throw new InvalidDataException($"written by a newer version (schema {found})");

        // No declared type on value: SQLite then keeps integers, reals and text exactly as given.
        SqliteFiles.Execute(connection,
            "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
            $"PRAGMA user_version = {SchemaVersion};");
    }

    static void Load(SqliteConnection connection, SettingsCache into)
    {
        into.Reset();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM settings;";
        using var reader = select.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (TryRead(reader, out var value)) into.Load(key, value);
            else skipped++;
        }
        if (skipped > 0) Log.Warning($"Settings store skipped {skipped} value(s) of an unknown kind");
    }

    static bool TryRead(SqliteDataReader reader, out SettingValue value)
    {
        value = default;
        switch ((SettingKind)reader.GetInt64(1))
        {
            case SettingKind.Int:
                value = SettingValue.Of(reader.IsDBNull(2) ? 0 : unchecked((int)reader.GetInt64(2)));
                return true;
            case SettingKind.Float:
                value = SettingValue.Of(reader.IsDBNull(2) ? float.NaN : (float)reader.GetDouble(2));
                return true;
            case SettingKind.String:
                value = SettingValue.Of(reader.IsDBNull(2) ? "" : reader.GetString(2));
                return true;
            default:
                return false;
        }
    }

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
