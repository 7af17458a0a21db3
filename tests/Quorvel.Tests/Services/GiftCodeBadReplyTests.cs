/*
 * Checks that GiftCodeService turns broken, oversized, stalled or cut replies into a result with
 * no items instead of an exception or an endless wait. Each test assigns _answer, which writes raw
 * bytes to the connection, then calls StartRequest and examines the reply and the warnings logged.
 * WriteHead and WriteReply build the HTTP text, so a test can stop at any byte or declare a length
 * that it does not honour. The last test drives the same service through the system page, where
 * the outcome must come back through the frame loop.
 */
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Activities;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Services;

/// <summary>
/// The gift-code service against a server that misbehaves at the byte level: a raw socket on
/// 127.0.0.1 that answers each request with whatever the test writes, or with nothing at all.
/// </summary>
public sealed class GiftCodeBadReplyTests : IDisposable
{
    /// <summary>
    /// Stalled cases wait this long before they end, so it sets most of their running time.
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(400);

    private readonly LocalHttp.Server _server;
    private readonly HttpClient _http = new();
    private readonly CapturingLogger _log = new();
    private Func<NetworkStream, CancellationToken, Task> _answer = (s, _) => WriteReply(s, 200, "{\"content\":[]}");

    public GiftCodeBadReplyTests()
    {
        // The lambda reads _answer for each connection. Passing the field itself would fix the
        // delegate it holds now, and the answers assigned later by tests would have no effect.
        _server = LocalHttp.ServeRaw((s, stop) => _answer(s, stop));
    }

    private string Address => _server.Address;

    /// <summary>
    /// Each call builds a new service on the shared client and log. The fixed seed keeps its random
    /// values the same from run to run.
    /// </summary>
    private GiftCodeService Service(int maxReplyBytes = GiftCodeService.DefaultMaxReplyBytes) =>
        new(_http, new GameSettings { GiftServiceUrl = Address, TapTapClientId = "client" }, new SeededRandom(1), _log,
            timeout: ShortTimeout, maxReplyBytes: maxReplyBytes);

    /// <summary>
    /// The first string names the case and the second is the body, sent with status 200. Some
    /// bodies are not JSON, some are JSON of the wrong shape, and the numbers include
    /// 99999999999999999999, far above the int limit of 2147483647. The last entry has the right
    /// shape but negative amounts, which must not be taken from the player.
    /// </summary>
    public static TheoryData<string, string> MalformedSuccesses => new()
    {
        { "not JSON", "<html><body>502 Bad Gateway</body></html>" },
        { "half an object", """{"content":[{"Name":"金币","Number":500}""" },
        { "a bare string", "\"金币\"" },
        { "a number", "500" },
        { "null", "null" },
        { "content an object", """{"content":{"Name":"金币","Number":500}}""" },
        { "content a string", """{"content":"金币:500"}""" },
        { "number as text", """{"content":[{"Name":"金币","Number":"500"}]}""" },
        { "number with a fraction", """{"content":[{"Name":"金币","Number":0.5}]}""" },
        { "number beyond int", """{"content":[{"Name":"金币","Number":99999999999999999999}]}""" },
        { "number in exponent form", """{"content":[{"Name":"金币","Number":1e400}]}""" },
        { "name a number", """{"content":[{"Name":1,"Number":500}]}""" },
        { "name null", """{"content":[{"Name":null,"Number":500}]}""" },
        { "items arrays", """{"content":[["金币",500]]}""" },
        { "nested too deep", new string('[', 10_000) + new string(']', 10_000) },
        { "not UTF-8", "\uFFFD\uFFFD{" },
        { "a taking gift", """{"content":[{"Name":"金币","Number":-100000000},{"Name":"钻石","Number":-500}]}""" },
    };

    [Theory]
    [MemberData(nameof(MalformedSuccesses))]
    public async Task A_success_with_a_body_of_the_wrong_shape_grants_nothing(string what, string body)
    {
        _answer = (s, _) => WriteReply(s, 200, body);

        var reply = await Service().StartRequest("CODE", "open-1");

        // Written as Assert.True with a message so that a failure names the case and lists what
        // was granted.
        Assert.True(reply.Items.Count == 0, what + " granted " + string.Join(",", reply.Items.Select(i => i.Name + i.Number)));
    }

    [Fact]
    public async Task A_body_that_never_ends_is_cut_at_the_limit_and_refused()
    {
        _answer = async (s, cancel) =>
        {
            await WriteHead(s, 200, "Transfer-Encoding: chunked\r\n");
            // Chunk sizes are hexadecimal: 1000 announces 4096 spaces, and 13 below announces the
            // 19 bytes that open the object. With the limit at 65536 bytes, 15 chunks of spaces
            // give 61459 and the sixteenth gives 65555, which is over.
            var chunk = Encoding.ASCII.GetBytes("1000\r\n" + new string(' ', 0x1000) + "\r\n");
            var head = Encoding.ASCII.GetBytes("13\r\n{\"content\":[],\"x\":\"\r\n");
            await s.WriteAsync(head, cancel);
            while (!cancel.IsCancellationRequested) await s.WriteAsync(chunk, cancel);
        };

        var reply = await Service(maxReplyBytes: 64 * 1024).StartRequest("CODE", "open-1");

        Assert.False(reply.Success);
        Assert.Empty(reply.Items);
        // The log text shows that the size limit ended the request; a timeout would also give a
        // failed reply, but with a different warning.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("larger than"));
    }

    [Theory]
    [InlineData(200)]
    [InlineData(400)]
    public async Task A_huge_declared_length_is_refused_before_reading(int status)
    {
        _answer = async (s, cancel) =>
        {
            // Declares five billion bytes, more than an int can hold, then sends a small, complete
            // gift and keeps the connection open. The gift must not be granted, and the failure
            // status must be handled the same way as success.
            await WriteHead(s, status, "Content-Length: 5000000000\r\n");
            await s.WriteAsync(Encoding.UTF8.GetBytes("""{"content":[{"Name":"金币","Number":500}]}"""), cancel);
            await Task.Delay(Timeout.Infinite, cancel);
        };

        var reply = await Service().StartRequest("CODE", "open-1");

        Assert.False(reply.Success);
        Assert.Empty(reply.Items);
    }

    public static TheoryData<string> Stalls => new() { "before the head", "after the head", "in the middle of the body" };

    [Theory]
    [MemberData(nameof(Stalls))]
    public async Task A_server_that_stalls_anywhere_ends_in_a_timeout_failure(string where)
    {
        _answer = async (s, cancel) =>
        {
            const string body = """{"content":[{"Name":"金币","Number":500}]}""";
            var bytes = Encoding.UTF8.GetBytes(body);
            // The body is 44 bytes long in UTF-8, as each of the two Chinese characters takes
            // three. The declared length promises all of them, so after the head alone, or after
            // 10 bytes, the client still has data to wait for.
            if (where != "before the head") await WriteHead(s, 200, $"Content-Length: {bytes.Length}\r\n");
            if (where == "in the middle of the body") await s.WriteAsync(bytes.AsMemory(0, 10), cancel);
            // Keeps the connection open without sending; the token ends the wait when the server
            // stops.
            await Task.Delay(Timeout.Infinite, cancel);
        };

        var reply = await Service().StartRequest("CODE", "open-1");

        Assert.False(reply.Success);
        Assert.Empty(reply.Items);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no reply within"));
    }

    public static TheoryData<string> Cuts => new() { "closed before any reply", "closed in the head", "closed in the body", "reset in the body" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public async Task A_connection_that_breaks_is_a_logged_failure_and_never_an_exception(string how)
    {
        _answer = async (s, cancel) =>
        {
            var body = Encoding.UTF8.GetBytes("""{"content":[{"Name":"金币","Number":500}]}""");
            // "closed before any reply" has no branch, so the answer returns without writing a
            // byte.
            switch (how)
            {
                case "closed in the head":
                    await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Ty"), cancel);
                    break;
                case "closed in the body":
                    await WriteHead(s, 200, $"Content-Length: {body.Length}\r\n");
                    await s.WriteAsync(body.AsMemory(0, 12), cancel);
                    break;
                case "reset in the body":
                    await WriteHead(s, 200, $"Content-Length: {body.Length}\r\n");
                    // Sends 12 of the 44 promised bytes, up to and including the opening bracket
                    // of the content array.
                    await s.WriteAsync(body.AsMemory(0, 12), cancel);
                    // Lingering with a timeout of zero makes closing the socket send a reset
                    // instead of the normal end of stream, so the client sees a connection error
                    // and not just a short body.
                    s.Socket.LingerState = new LingerOption(true, 0);
                    break;
            }
        };

        var reply = await Service().StartRequest("CODE", "open-1");

        Assert.False(reply.Success);
        Assert.Empty(reply.Items);
        // This prefix differs from the "no reply within" warning, so a broken connection is told
        // apart from a timeout.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("API request failed"));
    }

    /// <summary>
    /// The message is an object where text is expected. The reply must still be an ordinary
    /// failure, with a null Message that leaves the wording to the caller.
    /// </summary>
    [Fact]
    public async Task A_failure_reply_with_a_message_of_the_wrong_type_falls_back_to_the_plain_reason()
    {
        _answer = (s, _) => WriteReply(s, 400, """{"message":{"zh":"兑换码已过期"}}""");

        var reply = await Service().StartRequest("CODE", "open-1");

        Assert.False(reply.Success);
        Assert.Null(reply.Message);
    }

    /// <summary>
    /// On the system page: the redeem press returns at once, the day clock goes on while the server
    /// stalls, and when the wait runs out the player reads the failure and has gained nothing.
    /// </summary>
    [Fact]
    public async Task On_the_system_page_a_stalled_service_neither_freezes_the_frames_nor_grants()
    {
        var served = new TaskCompletionSource();
        _answer = async (s, cancel) =>
        {
            // TrySetResult, because SetResult would throw if the server were reached a second
            // time.
            served.TrySetResult();
            await Task.Delay(Timeout.Infinite, cancel);
        };
        var scene = UiScene.Create(options: new UiScene.Options(GiftService: g =>
        {
            g.Context.Settings.GiftServiceUrl = Address;
            // Long enough that a busy machine still gets the request to the server before the client gives up.
            return new GiftCodeService(_http, g.Context.Settings, new SeededRandom(1), g.Log, timeout: TimeSpan.FromSeconds(3));
        })).StartPastGuides();
        var game = scene.Game;
        var root = scene.Root;
        Click(root, "游戏主页/底部菜单栏/系统");
        root.Update(0);
        // Removes toasts that are already up, since the checks below expect only those caused by
        // the redeem press.
        root.Find("提示框")!.DestroyChildren();
        var p = game.Player;
        var before = (p.Jb, p.Zs);
        var seconds = p.CurrentSeconds;

        root.Find("页面/系统面板/系统内容/兑换输入框/兑换码")!.Input!.Value = "SERVER-CODE";
        root.Tap(root.Find("页面/系统面板/系统内容/兑换/兑换按钮")!);
        // Waits until the request has reached the server, so the frames below run while it is
        // really pending. The limit keeps a request that never arrives from hanging the test.
        await served.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // Two seconds of frames while the request hangs: the clock ticks and nothing is shown yet.
        for (var i = 0; i < 8; i++) root.Update(0.25f);
        // Eight frames of 0.25 seconds make 2 seconds of game time. They take little real time, so
        // the client's own 3 second wait is still running.
        Assert.Equal(seconds + 2, p.CurrentSeconds);
        Assert.Empty(Toasts(root));

        // Frames go on until the reply's wait has run out and its outcome comes back on the frame loop.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Toasts(root).Count == 0 && DateTime.UtcNow < deadline)
        {
            // A zero step runs the frame loop without moving game time on; the delay beneath it
            // gives the real timeout time to pass.
            root.Update(0);
            await Task.Delay(10);
        }
        Assert.Equal(new[] { "兑换失败：请检查输入兑换码" }, Toasts(root));
        Assert.Equal(before, (p.Jb, p.Zs));
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no reply within"));
    }

    private static void Click(UiRoot root, string path) => root.Find(path)!.Button!.Click();

    /// <summary>
    /// Skips children marked Destroyed, which can still be in the list. A toast without a text
    /// gives an empty string, so it is still counted.
    /// </summary>
    private static List<string> Toasts(UiRoot root) =>
        root.Find("提示框")!.Children.Where(t => !t.Destroyed).Select(t => t.Find("Text")?.Text?.Value ?? "").ToList();

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// Each entry in headers must end with its own line break; the final one added here is the
    /// blank line that closes the head.
    /// </summary>
    private static Task WriteHead(NetworkStream s, int status, string headers) =>
        s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\n{headers}\r\n")).AsTask();

    private static async Task WriteReply(NetworkStream s, int status, string body)
    {
        var bytes = body.StartsWith('\uFFFD') ? new byte[] { 0xC3, 0x28, 0xFF, (byte)'{' } : Encoding.UTF8.GetBytes(body);
        // The length comes from the encoded bytes, not from the string, since Chinese text takes
        // more bytes than characters and a short count would cut the body.
        await WriteHead(s, status, $"Content-Length: {bytes.Length}\r\nConnection: close\r\n");
        await s.WriteAsync(bytes);
    }
}
