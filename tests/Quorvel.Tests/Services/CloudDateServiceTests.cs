using System.Net;
using System.Net.Sockets;
using System.Text;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Services;

public sealed class CloudDateServiceTests : IDisposable
{
    private const string AppId = "abcdefghij01234567";
    private const string AppKey = "SecretKeyABCDEFGHIJKLMNOPQRSTUV12";

    private readonly LocalHttp.Server _server;
    private readonly HttpClient _http = new();
    private readonly CapturingLogger _log = new();
    private readonly List<(string Method, string Path, string? Id, string? Key)> _requests = new();
    private Func<HttpListenerContext, Task> _reply = c => LocalHttp.WriteJson(c, 200, "{}");

    public CloudDateServiceTests()
    {
        _server = LocalHttp.Serve(Handle);
    }

    private int Port => _server.Port;

    /// <summary>
    /// Only a null apiUrl selects the local server; any other value goes through unchanged, which
    /// lets tests pass addresses that cannot be used.
    /// </summary>
    private GameSettings Settings(string? apiUrl = null) => new()
    {
        ApiUrl = apiUrl ?? $"http://127.0.0.1:{Port}",
        CloudAppId = AppId,
        CloudAppKey = AppKey,
    };

    /// <summary>
    /// An offset is converted and a missing one is taken as UTC: midnight on 1 February at +08:00
    /// becomes 16:00 on 31 January.
    /// </summary>
    [Theory]
    [InlineData("{\"iso\":\"2024-01-31T16:00:00.250Z\"}", "2024-01-31T16:00:00.2500000")]
    [InlineData("{\"iso\":\"2024-02-01T00:00:00+08:00\",\"other\":1}", "2024-01-31T16:00:00.0000000")]
    [InlineData("{\"iso\":\"2024-01-31T16:00:00\"}", "2024-01-31T16:00:00.0000000")]
    public async Task Reply_iso_is_read_as_utc(string body, string expected)
    {
        _reply = c => LocalHttp.WriteJson(c, 200, body);

        var result = await new CloudDateService(_http, Settings(), _log).GetUtcNowAsync();

        Assert.Equal(DateTimeKind.Utc, result!.Value.Kind);
        // For a UTC value the "O" format ends in Z after seven fraction digits; the first 27
        // characters leave the Z out, as Kind is checked above.
        Assert.Equal(expected, result.Value.ToString("O")[..27]);
        var request = Assert.Single(_requests);
        Assert.Equal(("GET", "/1.1/date", AppId, AppKey), request);
    }

    [Fact]
    public async Task Trailing_slash_of_the_address_is_not_doubled()
    {
        _reply = c => LocalHttp.WriteJson(c, 200, "{\"iso\":\"2024-01-31T16:00:00Z\"}");

        Assert.NotNull(await new CloudDateService(_http, Settings($"http://127.0.0.1:{Port}/"), _log).GetUtcNowAsync());
        Assert.Equal("/1.1/date", Assert.Single(_requests).Path);
    }

    /// <summary>
    /// The 500 case carries a valid body, so the status alone must be enough to reject a reply. The
    /// 200 cases fail on the body: not JSON, no iso, iso of the wrong type, unreadable text, or an
    /// array at the top.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"iso\":\"2024-01-31T16:00:00Z\"}")]
    [InlineData(404, "")]
    [InlineData(200, "<html>maintenance</html>")]
    [InlineData(200, "")]
    [InlineData(200, "{\"time\":\"2024-01-31T16:00:00Z\"}")]
    [InlineData(200, "{\"iso\":12345}")]
    [InlineData(200, "{\"iso\":\"yesterday\"}")]
    [InlineData(200, "[\"2024-01-31T16:00:00Z\"]")]
    public async Task Failed_or_malformed_replies_give_null_and_a_log_line_without_the_key(int status, string body)
    {
        _reply = c => LocalHttp.WriteJson(c, status, body);

        var result = await new CloudDateService(_http, Settings(), _log).GetUtcNowAsync();

        Assert.Null(result);
        Assert.NotEmpty(_log.Lines);
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains(AppKey));
    }

    [Fact]
    public async Task Slow_server_times_out()
    {
        using var release = new SemaphoreSlim(0);
        _reply = async c =>
        {
            // Holds the reply far beyond the client's 200 ms, with an upper bound so that the
            // handler cannot hang for good.
            await release.WaitAsync(TimeSpan.FromSeconds(30));
            await LocalHttp.WriteJson(c, 200, "{\"iso\":\"2024-01-31T16:00:00Z\"}");
        };

        var result = await new CloudDateService(_http, Settings(), _log, TimeSpan.FromMilliseconds(200)).GetUtcNowAsync();
        // Lets the held handler go on now instead of waiting out its 30 seconds.
        release.Release();

        Assert.Null(result);
        Assert.Contains(_log.Lines, l => l.Text.Contains("timed out"));
    }

    [Fact]
    public async Task Nobody_listening_gives_null()
    {
        var closed = LocalHttp.FreePort();

        var result = await new CloudDateService(_http, Settings($"http://127.0.0.1:{closed}"), _log).GetUtcNowAsync();

        Assert.Null(result);
        Assert.NotEmpty(_log.Lines);
    }

    /// <summary>
    /// The file address is a well-formed URI, so parsing alone does not make an address usable; the
    /// scheme has to be checked too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("file:///etc")]
    public async Task Unusable_address_sends_nothing(string apiUrl)
    {
        var result = await new CloudDateService(_http, Settings(apiUrl), _log).GetUtcNowAsync();

        Assert.Null(result);
        Assert.Empty(_requests);
    }

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    private Task Handle(HttpListenerContext context)
    {
        // The request is recorded before the reply is sent, so a client that has its answer finds
        // the entry in the list. The lock keeps concurrent requests from corrupting the list.
        lock (_requests) _requests.Add((context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.Headers["X-LC-Id"], context.Request.Headers["X-LC-Key"]));
        return _reply(context);
    }
}
