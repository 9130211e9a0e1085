using System.Text;

namespace Engine.Services;

/// <summary>
/// POSTs each batch as a JSON array. Only a 2xx answer counts as accepted. The batch id goes
/// along as the Idempotency-Key header and every event carries its own id, so a collector can
/// drop the copy it would get if the game died between its answer and the queue's commit.
/// </summary>
internal sealed class HttpCollectorSink : IAnalyticsSink
{
    readonly HttpClient client;
    readonly Uri url;
    readonly TimeSpan timeout;

    public HttpCollectorSink(Uri url, TimeSpan timeout)
    {
        this.url = url;
        this.timeout = timeout;
        client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public bool TryDeliver(QueuedBatch batch, CancellationToken cancel, out string? failure)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url)
            {
                Content = new StringContent(AnalyticsJson.Array(batch.Events.Select(e => e.Json)), Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("Idempotency-Key", batch.Id);
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            if (response.IsSuccessStatusCode)
            {
                failure = null;
                return true;
            }
            failure = $"collector answered {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
            return false;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            failure = $"no answer within {timeout.TotalSeconds:0.###} s";
            return false;
        }
        catch (HttpRequestException ex)
        {
            failure = ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message;
            return false;
        }
    }

    public IReadOnlyCollection<string> AlreadyDelivered(QueuedBatch batch) => Array.Empty<string>();

    /// <summary>Scheme, host and path only: a query or user part may hold a key.</summary>
    public string Describe() => $"{url.Scheme}://{url.Authority}{url.AbsolutePath}";

    public void Dispose() => client.Dispose();
}
