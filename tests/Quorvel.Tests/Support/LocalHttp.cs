using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Tests.Support;

/// <summary>
/// The small HTTP servers the service and reliability tests start on 127.0.0.1: one that
/// answers through <see cref="HttpListener"/>, and one that writes raw bytes for replies no
/// well-behaved server would send (a broken head, a reset in the body).
/// </summary>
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

    public static Server Serve(Func<HttpListenerContext, Task> handler) => Serve((c, _) => handler(c));

    /// <summary>
    /// Starts a server on a free loopback port that hands every request to the handler, each on
    /// its own task, with a token that is cancelled when the server is disposed (so a reply that
    /// stalls for ever ends with its test). A handler that fails (the client gave up, say) has
    /// its connection dropped.
    /// </summary>
    public static Server Serve(Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        var port = FreePort();
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var server = new Server(listener.Close, port);
        _ = Accept(listener, handler, server.Stopping);
        return server;
    }

    private static async Task Accept(HttpListener listener, Func<HttpListenerContext, CancellationToken, Task> handler, CancellationToken stop)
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
            _ = Answer(context, handler, stop);
        }
    }

    private static async Task Answer(HttpListenerContext context, Func<HttpListenerContext, CancellationToken, Task> handler, CancellationToken stop)
    {
        try
        {
            await handler(context, stop);
        }
        catch (Exception)
        {
            try
            {
                context.Response.Abort();
            }
            catch (Exception)
            {
                // Already gone with the listener.
            }
        }
    }

    /// <summary>
    /// Starts a server on a free loopback port that reads each request whole (head and declared
    /// body, so the reply never races the request) and then hands the bare connection to the
    /// answer, which writes whatever bytes it likes; the connection closes when it returns.
    /// </summary>
    public static Server ServeRaw(Func<NetworkStream, CancellationToken, Task> answer)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var server = new Server(listener.Stop, ((IPEndPoint)listener.LocalEndpoint).Port);
        _ = AcceptRaw(listener, answer, server.Stopping);
        return server;
    }

    private static async Task AcceptRaw(TcpListener listener, Func<NetworkStream, CancellationToken, Task> answer, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception)
            {
                return;
            }
            _ = AnswerRaw(client, answer, stop);
        }
    }

    private static async Task AnswerRaw(TcpClient client, Func<NetworkStream, CancellationToken, Task> answer, CancellationToken stop)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadRequest(stream);
                await answer(stream, stop);
            }
            catch (Exception)
            {
                // The client gave up first, or the test is over.
            }
        }
    }

    private static async Task ReadRequest(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(seen))
        {
            if (await stream.ReadAsync(one) == 0) return;
            seen.Add(one[0]);
        }
        var head = Encoding.ASCII.GetString(seen.ToArray());
        var line = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        var length = line == null ? 0 : int.Parse(line["Content-Length:".Length..].Trim());
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) return;
            read += n;
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    /// <summary>A running local server; disposing it cancels the replies in progress and stops it.</summary>
    public sealed class Server : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Action _close;

        public Server(Action close, int port)
        {
            _close = close;
            Port = port;
        }

        public int Port { get; }

        public string Address => $"http://127.0.0.1:{Port}";

        /// <summary>Cancelled when the server is disposed.</summary>
        public CancellationToken Stopping => _stop.Token;

        public void Dispose()
        {
            _stop.Cancel();
            _close();
        }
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
