using System.Net;
using System.Net.Sockets;

namespace Game.Boot;

/// <summary>
/// A connectivity probe answered on this machine: a game pointed at <see cref="Url"/> is online
/// (its no-internet dialog and retries stay away) without reaching out of the machine, or
/// offline on demand (<see cref="Online"/>). The answers are served on worker threads.
/// </summary>
public sealed class LocalProbe : IDisposable
{
    readonly HttpListener listener;
    int answered;
    volatile bool online = true;

    LocalProbe(HttpListener listener, string url)
    {
        this.listener = listener;
        Url = url;
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    /// <summary>Whether probes are answered as online (200) or not (503).</summary>
    public bool Online
    {
        get => online;
        set => online = value;
    }

    /// <summary>Probes answered so far, online or not.</summary>
    public int Answered => Volatile.Read(ref answered);

    public static LocalProbe Start()
    {
        for (int attempt = 0; ; attempt++)
        {
            string url = $"http://127.0.0.1:{FreePort()}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(url);
            // another process may take the port between the look-up and the start
            try { listener.Start(); }
            catch (HttpListenerException) when (attempt < 10) { listener.Close(); continue; }
            return new LocalProbe(listener, url);
        }
    }

    static int FreePort()
    {
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        try { return ((IPEndPoint)socket.LocalEndpoint).Port; }
        finally { socket.Stop(); }
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            try
            {
                var context = await listener.GetContextAsync().ConfigureAwait(false);
                context.Response.StatusCode = online ? 200 : 503;
                context.Response.Close();
                Interlocked.Increment(ref answered);
            }
            catch (Exception) when (!listener.IsListening) { return; }
            catch (HttpListenerException) { }
        }
    }

    public void Dispose() => listener.Close();
}
