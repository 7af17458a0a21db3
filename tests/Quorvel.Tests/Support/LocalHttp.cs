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
