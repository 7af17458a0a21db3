/*
 * Exercises CloudDateService against a local HTTP server that misbehaves in a different way in
 * each test. A test puts its bad answer in _reply, then Ask sends one request with a two-second
 * timeout and hands back the service's date or null. The tests expect null and something in the
 * capturing logger, so a failure is neither thrown at the caller nor swallowed silently. xUnit
 * builds a new instance for each test case, so server, client and log start fresh.
 */
using System.Net;
using System.Text;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>Measures allocation over the whole process, so nothing else may run beside it.</summary>
[CollectionDefinition(nameof(AloneCollection), DisableParallelization = true)]
public sealed class AloneCollection
{
}

/// <summary>
/// A date server that answers badly: wrong shapes, far too much, without end, or not at all.
/// The request gives null and a log line within its timeout, and reads a bounded amount.
/// </summary>
[Collection(nameof(AloneCollection))]
public sealed class BadDateReplyTests : IDisposable
{
    /// <summary>
    /// Within this class the name hides System.Threading.Timeout, so the stalling test spells that
    /// one out in full.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    private readonly LocalHttp.Server _server;
    private readonly HttpClient _http = new();
    private readonly CapturingLogger _log = new();
    private Func<HttpListenerContext, CancellationToken, Task> _reply = (c, _) => LocalHttp.WriteJson(c, 200, "{}");

    public BadDateReplyTests()
    {
        // The lambda reads _reply at each request, so a test can replace the handler after the
        // server has started. Passing _reply itself would fix the default handler.
        _server = LocalHttp.Serve((c, stop) => _reply(c, stop));
    }

    [Theory]
    [InlineData("{\"iso\":null}")]
    [InlineData("{\"iso\":5}")]
    [InlineData("{\"iso\":{\"value\":\"2024-01-31T16:00:00Z\"}}")]
    [InlineData("{\"iso\":true}")]
    [InlineData("{\"iso\":[\"2024-01-31T16:00:00Z\"]}")]
    [InlineData("{\"iso\":\"2024-01-31T16:00:00Z\"")]
    [InlineData("{\"iso\":\"\"}")]
    [InlineData("{\"iso\":\"9999-12-31T23:59:60Z\"}")]
    [InlineData("\"2024-01-31T16:00:00Z\"")]
    [InlineData("null")]
    public async Task A_reply_of_the_wrong_shape_gives_null_and_a_log_line(string body)
    {
        _reply = (c, _) => LocalHttp.WriteJson(c, 200, body);

        Assert.Null(await Ask());
        Assert.NotEmpty(_log.Lines);
    }

    [Fact]
    public async Task A_reply_nested_ten_thousand_deep_gives_null()
    {
        // The brackets balance, so this is well-formed JSON and depth is the main thing wrong with
        // it, besides iso being an array.
        var deep = "{\"iso\":" + new string('[', 10_000) + new string(']', 10_000) + "}";
        _reply = (c, _) => LocalHttp.WriteJson(c, 200, deep);

        Assert.Null(await Ask());
        Assert.NotEmpty(_log.Lines);
    }

    public static TheoryData<string> Floods => new() { "forty megabytes", "without end" };

    [Theory]
    [MemberData(nameof(Floods))]
    public async Task A_flood_of_a_reply_is_cut_off_and_read_in_bounded_memory(string flood)
    {
        // A valid date at the front: the size alone must be the reason for the refusal.
        var head = Encoding.UTF8.GetBytes("{\"iso\":\"2024-01-31T16:00:00Z\",\"pad\":\"");
        _reply = async (c, stop) =>
        {
            var r = c.Response;
            r.StatusCode = 200;
            // A chunked reply announces no length, so the client can learn its size only by
            // reading. The other flood declares its 40 MB in the header.
            if (flood == "without end") r.SendChunked = true;
            else r.ContentLength64 = 40L * 1024 * 1024;
            // One buffer is reused for all writes, because the server runs in the same process and
            // its allocations count in the measurement too.
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'x');
            await r.OutputStream.WriteAsync(head, stop);
            // The sized flood stops before a chunk would pass the announced length: after the
            // 37-byte head, 639 chunks fit. The endless one runs until a write fails or stop is
            // cancelled.
            for (long sent = head.Length; flood == "without end" || sent + chunk.Length <= 40L * 1024 * 1024; sent += chunk.Length)
                await r.OutputStream.WriteAsync(chunk, stop);
            r.Close();
        };

        GC.Collect();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var result = await Ask();
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Null(result);
        Assert.NotEmpty(_log.Lines);
        // The bound lies well under 40 MB, so buffering the whole sized reply would fail here.
        Assert.True(allocated < 16L * 1024 * 1024, $"{allocated:N0} bytes allocated for a reply of {flood}");
    }

    [Fact]
    public async Task A_server_that_stalls_in_the_middle_of_the_reply_times_out()
    {
        _reply = async (c, stop) =>
        {
            var r = c.Response;
            r.StatusCode = 200;
            r.ContentLength64 = 100;
            await r.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("{\"iso\":\"2024-01-"), stop);
            // Flushing pushes out the 16 bytes written, so the client can be left waiting inside
            // the body for the other 84.
            await r.OutputStream.FlushAsync(stop);
            await Task.Delay(System.Threading.Timeout.Infinite, stop);
        };

        Assert.Null(await Ask());
        Assert.Contains(_log.Lines, l => l.Text.Contains("timed out"));
    }

    [Fact]
    public async Task A_reply_cut_off_before_its_end_gives_null()
    {
        _reply = async (c, stop) =>
        {
            var r = c.Response;
            r.StatusCode = 200;
            r.ContentLength64 = 100;
            await r.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("{\"iso\":\"2024-01-"), stop);
            await r.OutputStream.FlushAsync(stop);
            // Abort drops the connection with 84 announced bytes unsent, so the read ends early
            // instead of waiting for the timeout.
            r.Abort();
        };

        Assert.Null(await Ask());
        Assert.NotEmpty(_log.Lines);
    }

    /// <summary>The request as the start screen makes it; a hang fails the test instead of the run.</summary>
    private Task<DateTime?> Ask() =>
        new CloudDateService(_http, new GameSettings { ApiUrl = _server.Address, CloudAppId = "id", CloudAppKey = "key" }, _log, Timeout)
            .GetUtcNowAsync()
            .WaitAsync(TimeSpan.FromSeconds(60));

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }
}
