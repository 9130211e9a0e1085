using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Services;

/// <summary>
/// The durable queue of events not yet delivered, an SQLite table in the data folder.
/// The main thread appends and the sender thread reads and removes; one connection, one lock,
/// each operation short.
/// </summary>
internal sealed class AnalyticsQueue : IDisposable
{
    readonly object gate = new();
    readonly SqliteConnection connection;

    public string Path { get; }

    AnalyticsQueue(string path, SqliteConnection connection)
    {
        Path = path;
        this.connection = connection;
    }

    /// <summary>Opens or creates the queue file; throws when it is unusable.</summary>
    public static AnalyticsQueue Open(string path)
    {
        var connection = SqliteFiles.OpenConnection(path);
        try
        {
            SqliteFiles.Verify(connection);
            SqliteFiles.Execute(connection,
                "CREATE TABLE IF NOT EXISTS events (" +
                "seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, body TEXT NOT NULL, batch TEXT);" +
                "SELECT COUNT(*) FROM events;");
            return new AnalyticsQueue(path, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Stores the event; once this returns it survives a kill.</summary>
    public void Enqueue(string id, string json)
    {
        lock (gate)
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT OR IGNORE INTO events(id, body) VALUES($id, $body);";
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$body", json);
            insert.ExecuteNonQuery();
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                using var count = connection.CreateCommand();
                count.CommandText = "SELECT COUNT(*) FROM events;";
                return Convert.ToInt32(count.ExecuteScalar());
            }
        }
    }

    /// <summary>
    /// The oldest batch: the one already formed (and perhaps sent) when there is one, so a retry
    /// resends exactly the same events; otherwise a new batch of up to <paramref name="max"/> events.
    /// </summary>
    public QueuedBatch? NextBatch(int max)
    {
        lock (gate)
        {
            var formed = InFlightLocked();
            if (formed is not null) return formed;

            var events = Read("SELECT seq, id, body FROM events WHERE batch IS NULL ORDER BY seq LIMIT $max;", ("$max", max));
            if (events.Count == 0) return null;
            var batch = new QueuedBatch(Engine.Math.Rng.Stream("analytics-batches").NextGuid().ToString("D"), events);
            using var transaction = connection.BeginTransaction();
            using var mark = connection.CreateCommand();
            mark.Transaction = transaction;
            mark.CommandText = "UPDATE events SET batch = $batch WHERE seq BETWEEN $first AND $last AND batch IS NULL;";
            mark.Parameters.AddWithValue("$batch", batch.Id);
            mark.Parameters.AddWithValue("$first", events[0].Seq);
            mark.Parameters.AddWithValue("$last", events[^1].Seq);
            mark.ExecuteNonQuery();
            transaction.Commit();
            return batch;
        }
    }

    /// <summary>The batch that was formed but not confirmed, e.g. when the last run was killed while sending.</summary>
    public QueuedBatch? InFlight()
    {
        lock (gate) return InFlightLocked();
    }

    QueuedBatch? InFlightLocked()
    {
        using var first = connection.CreateCommand();
        first.CommandText = "SELECT batch FROM events WHERE batch IS NOT NULL ORDER BY seq LIMIT 1;";
        if (first.ExecuteScalar() is not string id) return null;
        return new QueuedBatch(id, Read("SELECT seq, id, body FROM events WHERE batch = $batch ORDER BY seq;", ("$batch", id)));
    }

    /// <summary>Drops events the collector or file has taken, all in one transaction.</summary>
    public void Remove(IEnumerable<QueuedEvent> delivered)
    {
        lock (gate)
        {
            using var transaction = connection.BeginTransaction();
            using var delete = connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM events WHERE seq = $seq;";
            var seq = delete.Parameters.Add("$seq", SqliteType.Integer);
            foreach (var e in delivered)
            {
                seq.Value = e.Seq;
                delete.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    List<QueuedEvent> Read(string sql, (string Name, object Value) parameter)
    {
        using var select = connection.CreateCommand();
        select.CommandText = sql;
        select.Parameters.AddWithValue(parameter.Name, parameter.Value);
        using var reader = select.ExecuteReader();
        var events = new List<QueuedEvent>();
        while (reader.Read()) events.Add(new QueuedEvent(reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
        return events;
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }
}
