using System.Net;

namespace Engine.Services;

/// <summary>
/// The device's connectivity: its reachability and plain HTTP GET requests with a time-out.
/// Requests run on the thread pool; their outcome is read on the main thread.
/// </summary>
public static class Network
{
    /// <summary>A well-known public address that answers plain HTTP.</summary>
    public const string DefaultProbeUrl = "http://example.com/";

    /// <summary>Responses are small pages; a larger body is an error rather than a memory spike.</summary>
    const int MaxResponseBytes = 4 * 1024 * 1024;

    /// <summary>The one HTTP client, made by the first request on its worker thread rather than by whoever first sets a field here.</summary>
    static class Shared
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            // Picks up DNS changes when the device moves between networks.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
        })
        {
            // Each request carries its own deadline so the setting can change at run time.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }

    static string probeUrl = DefaultProbeUrl;
    static TimeSpan timeout = TimeSpan.FromSeconds(5);

    /// <summary>The address the connectivity check fetches; an absolute http or https URL.</summary>
    public static string ProbeUrl
    {
        get => probeUrl;
        set
        {
            CheckUrl(value, nameof(value));
            probeUrl = value;
        }
    }

    /// <summary>How long a request may take in all before it fails.</summary>
    public static TimeSpan Timeout
    {
        get => timeout;
        set => timeout = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The HTTP time-out must be above zero.");
    }

    /// <summary>
    /// Set on the fixed clock (headless runs, replays): a request's outcome shows exactly this
    /// many frames after it was made, the main thread waiting for it if need be, so two runs of
    /// the same input see it on the same frame. Null: as soon as it is there.
    /// </summary>
    public static int? FixedLatencyFrames { get; set; }

    /// <summary>Replaces the operating system's answer, for the headless platform and scripted runs; null reads the system.</summary>
    public static Func<Reachability>? ReachabilitySource { get; set; }

    public static Reachability Reachability => (ReachabilitySource ?? SystemReachability.Read)();

    /// <summary>Starts a GET of <paramref name="url"/>. A bad address gives a request that finishes with an error.</summary>
    public static HttpGetRequest Get(string url)
    {
        var request = new HttpGetRequest(url ?? "");
        if (!TryParse(url, out var uri))
        {
            request.Finish(new HttpGetResult(0, "", $"Invalid URL: '{url}' is not an absolute http or https address"));
            return request;
        }
        var limit = timeout;
        // Even the start of a request (name lookup, connecting) stays off the main thread.
        _ = Task.Run(() => Run(request, uri, limit));
        return request;
    }

    static async Task Run(HttpGetRequest request, Uri uri, TimeSpan limit)
    {
        var result = await Fetch(request, uri, limit).ConfigureAwait(false);
        request.Finish(result);
    }

    static async Task<HttpGetResult> Fetch(HttpGetRequest request, Uri uri, TimeSpan limit)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        deadline.CancelAfter(limit);
        try
        {
            using var response = await Shared.Client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, deadline.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            var error = response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
            return new HttpGetResult(code, body, error);
        }
        catch (OperationCanceledException) when (request.AbortRequested)
        {
            return new HttpGetResult(0, "", "Request aborted");
        }
        catch (OperationCanceledException)
        {
            return new HttpGetResult(0, "", $"Request timed out after {limit.TotalSeconds:0.###} s");
        }
        catch (Exception ex)
        {
            return new HttpGetResult(0, "", Describe(ex));
        }
    }

    static string Describe(Exception ex)
    {
        // The innermost message names the socket error ("Connection refused"), which says the most.
        var inner = ex;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return ReferenceEquals(inner, ex) ? ex.Message : $"{ex.Message} ({inner.Message})";
    }

    static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        return url is not null && Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    /// <summary>Throws a clear error unless <paramref name="url"/> is an absolute http or https address.</summary>
    public static Uri CheckUrl(string? url, string paramName) =>
        TryParse(url, out var uri) ? uri : throw new ArgumentException($"'{url}' is not an absolute http or https address.", paramName);
}
