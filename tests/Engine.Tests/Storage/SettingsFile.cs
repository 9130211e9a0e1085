using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>Reads a settings file behind the store's back, to see what actually reached the disk.</summary>
internal static class SettingsFile
{
    public static Dictionary<string, object?> Read(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM settings;";
        using var reader = select.ExecuteReader();
        var rows = new Dictionary<string, object?>(StringComparer.Ordinal);
        while (reader.Read()) rows[reader.GetString(0)] = reader.IsDBNull(1) ? null : reader.GetValue(1);
        return rows;
    }

    /// <summary>Runs SQL on a file of our own making, outside the store.</summary>
    public static void Execute(string path, string sql)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
