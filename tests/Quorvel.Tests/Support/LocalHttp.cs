using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Tests.Support;

/// <summary>Pieces of the small HTTP servers the service tests start on 127.0.0.1.</summary>
internal static class LocalHttp
{
    /// <summary>A loopback port nothing listens on right now.</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Starts a server on a free loopback port that hands every request to the handler, each on
    /// its own task; a handler that fails (the client gave up, say) answers nothing.
    /// </summary>
    public static Server Serve(Func<HttpListenerContext, Task> handler)
    {
        var port = FreePort();
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var server = new Server(listener, port);
        _ = Accept(listener, handler);
        return server;
    }

    private static async Task Accept(HttpListener listener, Func<HttpListenerContext, Task> handler)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            _ = Answer(context, handler);
        }
    }

    private static async Task Answer(HttpListenerContext context, Func<HttpListenerContext, Task> handler)
    {
        try
        {
            await handler(context);
        }
        catch (Exception)
        {
            // The client gave up (the timeout tests); nothing to answer.
        }
    }

    /// <summary>A running local server; disposing it stops it.</summary>
    public sealed class Server(HttpListener listener, int port) : IDisposable
    {
        public int Port { get; } = port;

        public string Address => $"http://127.0.0.1:{Port}";

        public void Dispose() => listener.Close();
    }

    /// <summary>Answers with a JSON body and the given status.</summary>
    public static async Task WriteJson(HttpListenerContext c, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json";
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    }
}
