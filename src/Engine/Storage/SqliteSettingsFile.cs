using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The settings file: one row per key with its kind and value. Commits keep prepared
/// statements, so a frame's flush costs one transaction and one step per changed key.
/// </summary>
internal sealed class SqliteSettingsFile : IDisposable
{
    const int SchemaVersion = 1;

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert, delete, deleteAll;
    readonly SqliteParameter upsertKey, upsertKind, upsertValue, deleteKey;

    public string Path { get; }

    SqliteSettingsFile(string path, SqliteConnection connection)
    {
        Path = path;
        this.connection = connection;

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO settings(key, kind, value) VALUES($key, $kind, $value) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // Untyped: each value binds as what it is (integer, real or text).
        upsertValue = upsert.CreateParameter();
        upsertValue.ParameterName = "$value";
        upsert.Parameters.Add(upsertValue);

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key;";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM settings;";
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
    public void Commit(SettingsCache cache)
    {
        using var transaction = connection.BeginTransaction();
        Enlist(transaction);
        if (cache.ClearAllPending) deleteAll.ExecuteNonQuery();
        foreach (var key in cache.DirtyKeys)
        {
            if (cache.TryGet(key, out var value)) Write(key, value);
            else if (!cache.ClearAllPending)
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    /// <summary>Replaces the whole file content with the cache, for a fresh file after a failure.</summary>
    public void WriteAll(SettingsCache cache)
    {
        using var transaction = connection.BeginTransaction();
        Enlist(transaction);
        deleteAll.ExecuteNonQuery();
        foreach (var (key, value) in cache.Values) Write(key, value);
        transaction.Commit();
    }

    void Enlist(SqliteTransaction transaction)
    {
        upsert.Transaction = transaction;
        delete.Transaction = transaction;
        deleteAll.Transaction = transaction;
    }

    void Write(string key, SettingValue value)
    {
        upsertKey.Value = key;
        upsertKind.Value = (long)value.Kind;
        upsertValue.Value = value.Kind switch
        {
            SettingKind.Int => (long)value.Int,
            // SQLite has no NaN; NULL stands for it.
            SettingKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
            _ => value.Text,
        };
        upsert.ExecuteNonQuery();
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }
}
