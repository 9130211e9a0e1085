using System.Globalization;
using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>What the settings store and the analytics queue share about their SQLite files.</summary>
internal static class SqliteFiles
{
    const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    static readonly string[] Companions = { "", "-wal", "-shm", "-journal" };

    /// <summary>
    /// Opens the file in WAL mode (rollback journal where the file system cannot do WAL):
    /// either way a commit is all or nothing, so a kill mid-write never tears a value.
    /// </summary>
    public static SqliteConnection OpenConnection(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooled connections keep the file open after Close, which blocks moving it aside and reopening it fresh.
            Pooling = false,
            // Seconds; another process holding the lock must not freeze a frame for the default 30.
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            // NORMAL under WAL survives a killed process; only a power cut may drop the last commits, never corrupt.
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens an existing file for reading only, changing nothing in it or beside it.</summary>
    public static SqliteConnection OpenReadOnlyConnection(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Fails unless SQLite's own check of the file reads "ok".</summary>
    public static void Verify(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1);";
        var result = command.ExecuteScalar() as string;
        if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"integrity check failed: {result}");
    }

    /// <summary>Another process holds the file: that is no reason to throw its data away.</summary>
    public static bool IsLockConflict(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: var code } && ((code & 0xFF) == SqliteBusy || (code & 0xFF) == SqliteLocked);

    /// <summary>The file itself is broken, not merely busy or full: no later commit to it can succeed.</summary>
    public static bool IsCorruption(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: var code } && ((code & 0xFF) == SqliteCorrupt || (code & 0xFF) == SqliteNotADatabase);

    /// <summary>
    /// Renames the file and its journal companions to "NAME.corrupt-yyyyMMdd-HHmmss" so nothing
    /// is destroyed; returns the new name of the main file, or null when there was nothing to move.
    /// </summary>
    public static string? MoveAside(string path)
    {
        if (!Exists(path)) return null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; Exists(target) || Exists(target + "-wal"); n++) target = $"{path}.corrupt-{stamp}-{n}";

        foreach (var suffix in Companions)
        {
            var from = path + suffix;
            if (File.Exists(from)) File.Move(from, target + suffix);
            else if (suffix.Length == 0 && Directory.Exists(from)) Directory.Move(from, target);
        }
        return target;
    }

    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// Opens the file with <paramref name="open"/>; a file that cannot be opened or read is moved
    /// aside with a warning and replaced by a fresh one. Null when even that fails: the caller
    /// then carries on in memory, because the game must keep running.
    /// </summary>
    public static T? OpenOrReplace<T>(string path, string what, Func<string, T> open, Func<string, T>? openReadOnly = null) where T : class
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} folder for {path} cannot be created ({ex.Message}); nothing will be saved in this run");
            return null;
        }
        try
        {
            return open(path);
        }
        catch (Exception ex) when (IsLockConflict(ex))
        {
            Log.Error($"{what} {path} is in use by another program ({Describe(ex)}); nothing will be saved to it in this run");
            return null;
        }
        catch (Exception ex) when (openReadOnly is not null && File.Exists(path) && TryReadOnly(path, openReadOnly) is { } kept)
        {
            // healthy but not writable: its data is the player's, so it is used and never moved aside
            Log.Error($"{what} {path} can be read but not written ({Describe(ex)}); changes made in this run will not be saved");
            return kept;
        }
        catch (Exception ex)
        {
            string? aside;
            try
            {
                aside = MoveAside(path);
            }
            catch (Exception moveError)
            {
                Log.Error($"{what} {path} could not be opened ({Describe(ex)}) nor moved aside ({moveError.Message}); nothing will be saved in this run");
                return null;
            }
            if (aside is null)
            {
                Log.Error($"{what} {path} could not be created ({Describe(ex)}); nothing will be saved in this run");
                return null;
            }
            Log.Warning($"{what} {path} could not be opened ({Describe(ex)}); moved it to {aside} and started a fresh one");
            try
            {
                return open(path);
            }
            catch (Exception fresh)
            {
                Log.Error($"{what} {path} could not be created ({Describe(fresh)}); nothing will be saved in this run");
                return null;
            }
        }
    }

    static T? TryReadOnly<T>(string path, Func<string, T> openReadOnly) where T : class
    {
        try
        {
            return openReadOnly(path);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static string Describe(Exception ex) => ex is SqliteException sql ? $"SQLite error {sql.SqliteErrorCode}: {sql.Message}" : ex.Message;
}
