using System.Text.Json;

namespace Engine.Tests.Services;

/// <summary>An analytics collector on 127.0.0.1 that refuses its first requests and records every batch it was offered.</summary>
public sealed class LocalCollector : IDisposable
{
    readonly LocalHttpServer server;
    readonly object gate = new();
    readonly List<Attempt> attempts = new();
    int arrived;

    public sealed record Attempt(string? BatchId, string[] EventIds, JsonElement[] Events, bool Accepted);

    public LocalCollector(int failFirst = 0)
    {
        FailFirst = failFirst;
        server = new LocalHttpServer((request, body) =>
        {
            Interlocked.Increment(ref arrived);
            Hold?.Wait(TimeSpan.FromSeconds(30));
            using var doc = JsonDocument.Parse(body);
            var events = doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToArray();
            lock (gate)
            {
                var accept = attempts.Count >= FailFirst && request.HttpMethod == "POST" && request.ContentType?.StartsWith("application/json") == true;
                attempts.Add(new Attempt(request.Headers["Idempotency-Key"], events.Select(e => e.GetProperty("id").GetString()!).ToArray(), events, accept));
                return accept ? (200, "") : (503, "busy");
            }
        });
    }

    public int FailFirst { get; set; }

    /// <summary>While set and not signalled, every request waits here: a collector that hangs.</summary>
    public ManualResetEventSlim? Hold { get; set; }

    /// <summary>Requests that reached the collector, answered or not.</summary>
    public int Arrived => Volatile.Read(ref arrived);

    public Uri Url => new(server.Url + "collect");

    public Attempt[] Attempts
    {
        get
        {
            lock (gate) return attempts.ToArray();
        }
    }

    /// <summary>Ids of the events the collector accepted, in arrival order, repeats included.</summary>
    public string[] Accepted => Attempts.Where(a => a.Accepted).SelectMany(a => a.EventIds).ToArray();

    public void Dispose() => server.Dispose();
}
