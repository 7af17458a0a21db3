/*
 * Runs GiftCodeService against a local HTTP server and checks both the request it sends and the
 * reply it makes of the answer. A test sets _reply, calls StartRequest on a service built by
 * Service(), then reads the returned reply, _requests and _log. Handle runs on the server side: it
 * records the request first and answers through _reply afterwards, so the record is there once the
 * caller has its answer. xUnit builds a new instance for every test case, so the server, client
 * and lists are not shared between cases.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Services;

public sealed class GiftCodeServiceTests : IDisposable
{
    private const string ClientId = "client-abc";
    private static readonly DateTimeOffset Now = DateTimeOffset.FromUnixTimeSeconds(1700000000);

    private readonly LocalHttp.Server _server;
    private readonly HttpClient _http = new();
    private readonly CapturingLogger _log = new();
    private readonly List<(string Method, string Path, string? ContentType, string Body)> _requests = new();
    /// <summary>
    /// Handle reads this field when a request arrives, so a test must set it before calling
    /// StartRequest.
    /// </summary>
    private Func<HttpListenerContext, Task> _reply = c => LocalHttp.WriteJson(c, 200, "{\"content\":[]}");

    public GiftCodeServiceTests()
    {
        // Field initialisers run before this body, so the list and the default reply exist before
        // the server can call Handle.
        _server = LocalHttp.Serve(Handle);
    }

    private int Port => _server.Port;

    /// <summary>
    /// The clock is fixed and the random source scripted, which makes the signed body predictable:
    /// 12345 comes back as nonce_str "12345". Only a null address falls back to the local server;
    /// an empty string is passed on as it is.
    /// </summary>
    private GiftCodeService Service(string? address = null, TimeSpan? timeout = null, int maxReplyBytes = GiftCodeService.DefaultMaxReplyBytes) =>
        new(_http, new GameSettings { GiftServiceUrl = address ?? $"http://127.0.0.1:{Port}", TapTapClientId = ClientId },
            new ScriptedRandom(12345), _log, () => Now, timeout, maxReplyBytes);

    /// <summary>
    /// The digests are literals, so the expected value does not come from the code under test. The
    /// first row uses the same timestamp, nonce and client id as Service(), and its digest is
    /// expected again in the posted body.
    /// </summary>
    [Theory]
    [InlineData(1700000000, "12345", "client-abc", "d13903bf3a66a3e1ad2f41041af35e9acea020a1")]
    [InlineData(0, "10000", "", "7770acd1573af2747d94106dfd206bd108c9a40b")]
    public void The_signature_is_the_lower_case_sha1_of_timestamp_nonce_and_client_id(int timestamp, string nonce, string clientId, string digest)
    {
        Assert.Equal(digest, GiftCodeService.GetSign(timestamp, nonce, clientId));
    }

    [Fact]
    public async Task A_request_posts_the_signed_body_in_order_and_a_success_brings_its_content_items()
    {
        _reply = c => LocalHttp.WriteJson(c, 200, """{"content":[{"Name":"金币","Number":500},{"Name":"钻石","Number":20}]}""");

        // The quote, brace and comma in the code would end the string and add a member if the body
        // were pasted together without escaping.
        var reply = await Service().StartRequest("码\"}, \"x\":1", "open-1");

        Assert.True(reply.Success);
        Assert.Equal(new[] { ("金币", 500), ("钻石", 20) }, reply.Items.Select(i => (i.Name ?? "", i.Number)));
        var request = Assert.Single(_requests);
        Assert.Equal(("POST", "/api/v1.0/cdk/game/submit-simple"), (request.Method, request.Path));
        Assert.StartsWith("application/json", request.ContentType);
        using var body = JsonDocument.Parse(request.Body);
        // EnumerateObject yields members in document order, so this checks their sequence as well
        // as their names.
        Assert.Equal(new[] { "client_id", "gift_code", "character_id", "nonce_str", "timestamp", "sign" },
            body.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Equal(ClientId, body.RootElement.GetProperty("client_id").GetString());
        Assert.Equal("码\"}, \"x\":1", body.RootElement.GetProperty("gift_code").GetString());
        Assert.Equal("open-1", body.RootElement.GetProperty("character_id").GetString());
        Assert.Equal("12345", body.RootElement.GetProperty("nonce_str").GetString());
        Assert.Equal(1700000000, body.RootElement.GetProperty("timestamp").GetInt32());
        Assert.Equal("d13903bf3a66a3e1ad2f41041af35e9acea020a1", body.RootElement.GetProperty("sign").GetString());
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("API request succeeded"));
    }

    /// <summary>
    /// An item needs a text Name and a numeric Number. The last row breaks this in four ways (no
    /// Number, no Name, Number as text, not an object), and its items are dropped while the reply
    /// stays a success.
    /// </summary>
    [Theory]
    [InlineData("{}")]                                           // no content list
    [InlineData("""{"content":null}""")]
    [InlineData("""{"content":[{"Name":"金币"},{"Number":3},{"Name":"钻石","Number":"9"},7]}""")]   // unreadable items
    public async Task A_success_without_readable_items_grants_nothing(string body)
    {
        _reply = c => LocalHttp.WriteJson(c, 200, body);

        var reply = await Service().StartRequest("CODE", "open-1");

        Assert.True(reply.Success);
        Assert.Empty(reply.Items);
    }

    /// <summary>
    /// A failure needs either an error status or a 200 whose body is not a JSON object. Message
    /// comes from the "message" member; an empty one is reported as null, like a missing one.
    /// </summary>
    [Theory]
    [InlineData(400, """{"message":"兑换码已过期"}""", "兑换码已过期")]
    [InlineData(404, """{"error":"not_found"}""", null)]
    [InlineData(500, "<html>oops</html>", null)]
    [InlineData(403, """{"message":""}""", null)]
    [InlineData(200, "<html>maintenance</html>", null)]    // a success that is not JSON
    [InlineData(200, "[1,2]", null)]
    [InlineData(200, "", null)]
    public async Task Failures_and_malformed_bodies_grant_nothing_and_carry_the_message_when_there_is_one(int status, string body, string? message)
    {
        _reply = c => LocalHttp.WriteJson(c, status, body);

        var reply = await Service().StartRequest("CODE", "open-1");

        Assert.False(reply.Success);
        Assert.Empty(reply.Items);
        Assert.Equal(message, reply.Message);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("API request failed"));
    }

    [Fact]
    public async Task A_slow_service_times_out_as_a_failure()
    {
        // Starting at zero, it holds the answer back until the client has given up after 200 ms.
        // The 30 second cap lets the handler end even if no release comes.
        using var release = new SemaphoreSlim(0);
        _reply = async c =>
        {
            await release.WaitAsync(TimeSpan.FromSeconds(30));
            await LocalHttp.WriteJson(c, 200, """{"content":[{"Name":"金币","Number":500}]}""");
        };

        var reply = await Service(timeout: TimeSpan.FromMilliseconds(200)).StartRequest("CODE", "open-1");
        // Released before the assertions, so a failing one does not leave the handler waiting.
        release.Release();

        Assert.False(reply.Success);
        Assert.Empty(reply.Items);
    }

    [Fact]
    public async Task A_reply_beyond_the_size_limit_is_a_failure()
    {
        // Valid JSON with a good item, so size is the reason it fails: over 5000 bytes against a
        // limit of 1024. The space before the closing quotes keeps the content's own quote out of
        // the raw string's delimiter.
        var big = """{"content":[{"Name":"金币","Number":500}],"pad":" """ + new string('x', 5000) + "\"}";
        _reply = c => LocalHttp.WriteJson(c, 200, big);

        var reply = await Service(maxReplyBytes: 1024).StartRequest("CODE", "open-1");

        Assert.False(reply.Success);
        Assert.Empty(reply.Items);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("not an address")]
    public async Task An_unusable_address_sends_nothing(string address)
    {
        var reply = await Service(address).StartRequest("CODE", "open-1");

        Assert.False(reply.Success);
        Assert.Empty(_requests);
    }

    [Fact]
    public async Task Nobody_listening_is_a_failure()
    {
        // A refused connection must come back as a failed reply, not as an exception.
        var reply = await Service($"http://127.0.0.1:{LocalHttp.FreePort()}").StartRequest("CODE", "open-1");

        Assert.False(reply.Success);
    }

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    private async Task Handle(HttpListenerContext context)
    {
        using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
        {
            var body = await reader.ReadToEndAsync();
            // Handlers run outside the test's own flow, so additions to the shared list are
            // locked.
            lock (_requests) _requests.Add((context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType, body));
        }
        await _reply(context);
    }
}
