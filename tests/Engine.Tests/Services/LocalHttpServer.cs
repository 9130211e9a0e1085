/*
 * Answers HTTP requests on a loopback port with whatever status and body a delegate returns. One
 * background thread sits in the accept loop and hands each request to the thread pool, so a
 * handler that blocks does not stop further requests from being accepted. Handlers may therefore
 * run at the same time, and state they capture needs its own locking. Dispose stops the listener,
 * which makes the pending accept throw and so ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 and a free port; <see cref="Handler"/> answers each request.</summary>
public sealed class LocalHttpServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Thread loop;

    public LocalHttpServer(Func<HttpListenerRequest, string, (int Status, string Body)> handler)
    {
        Handler = handler;
        // A start that fails picks a new port and tries again. Failures on attempts 0 to 4 are
        // swallowed; on attempt 5, the sixth start, the filter no longer matches and the exception
        // reaches the caller.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Someone took the port between the probe and the start.
            }
        }
        loop = new Thread(Serve) { IsBackground = true, Name = "test http server" };
        loop.Start();
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/";
    public Func<HttpListenerRequest, string, (int Status, string Body)> Handler { get; set; }

    /// <summary>A port nothing listens on: connecting to it is refused at once.</summary>
    public static int FreePort()
    {
        // Port 0 makes the system choose a free port. It is held only until Stop, so another
        // process can still take it before the caller uses it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (Exception)
            {
                return;
            }
            ThreadPool.QueueUserWorkItem(_ => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var (status, body) = Handler(context.Request, reader.ReadToEnd());
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            // The length counts encoded bytes, not characters: "é" is one character but two bytes
            // in UTF-8.
            context.Response.ContentLength64 = bytes.Length;
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client gave up (time-out tests) or the server is stopping.
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
