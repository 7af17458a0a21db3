using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quorvel.Core;

namespace Quorvel.Services;

/// <summary>
/// Asks the cloud service for its clock: GET ApiUrl + "/1.1/date" with the application's id and
/// key as headers; the reply's "iso" is the server time in UTC. Every failure gives null and a
/// log line, so the start screen can fall back without knowing why.
/// </summary>
public sealed class CloudDateService : IDateService
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A date reply is a few dozen bytes; anything past this is a broken or hostile server, and
    /// reading it whole would let it fill the memory.
    /// </summary>
    public const int MaxReplyBytes = 64 * 1024;

    private readonly HttpClient _http;
    private readonly GameSettings _settings;
    private readonly ILogger _log;
    private readonly TimeSpan _timeout;
    private readonly Func<DateTime> _deviceUtcNow;

    public CloudDateService(HttpClient http, GameSettings settings, ILogger log, TimeSpan? timeout = null, Func<DateTime>? deviceUtcNow = null)
    {
        _http = http;
        _settings = settings;
        _log = log;
        _timeout = timeout ?? DefaultTimeout;
        _deviceUtcNow = deviceUtcNow ?? (() => DateTime.UtcNow);
    }

    public async Task<DateTime?> GetUtcNowAsync(CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(_settings.ApiUrl?.Trim().TrimEnd('/') + "/1.1/date", UriKind.Absolute, out var address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            _log.LogWarning("Date request not sent: the cloud address in the settings is not an http(s) address.");
            return null;
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Headers.TryAddWithoutValidation("X-LC-Id", _settings.CloudAppId ?? "");
            request.Headers.TryAddWithoutValidation("X-LC-Key", _settings.CloudAppKey ?? "");
            // Headers first, so the body is read by us and within the limit, not buffered whole.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
            {
                _log.LogWarning("Date request failed with HTTP status {Status}.", (int)response.StatusCode);
                return null;
            }

            var body = await ReadLimited(response.Content, timeout.Token).ConfigureAwait(false);
            if (body == null)
            {
                _log.LogWarning("Date reply is larger than {Limit} bytes.", MaxReplyBytes);
                return null;
            }
            return ParseIso(body);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            _log.LogWarning("Date request timed out after {Seconds} s.", _timeout.TotalSeconds);
            return null;
        }
        catch (HttpRequestException e)
        {
            _log.LogWarning(e, "Date request failed: {Message}", e.Message);
            return null;
        }
        catch (IOException e)
        {
            // The connection broke in the middle of the reply.
            _log.LogWarning(e, "Date request failed: {Message}", e.Message);
            return null;
        }
    }

    /// <summary>The body as text, or null when it runs past <see cref="MaxReplyBytes"/>.</summary>
    private static async Task<string?> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxReplyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[MaxReplyBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false)) > 0)
            length += read;
        return length > MaxReplyBytes ? null : System.Text.Encoding.UTF8.GetString(buffer, 0, length).TrimStart('\uFEFF');
    }

    private DateTime? ParseIso(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("iso", out var iso)
                || iso.ValueKind != JsonValueKind.String)
            {
                _log.LogWarning("Date reply has no \"iso\" text.");
                return null;
            }

            // A stamp without a zone is read as UTC too: the field is defined as the server's UTC time.
            if (DateTime.TryParse(iso.GetString(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
            {
                utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
                if (PlausibleDate.Check(utc, _deviceUtcNow(), out var why)) return utc;
                _log.LogWarning("Date reply is not a plausible date: {Why}", why);
                return null;
            }

            _log.LogWarning("Date reply \"iso\" is not a date-time: {Iso}", iso.GetString());
            return null;
        }
        catch (JsonException e)
        {
            _log.LogWarning(e, "Date reply is not JSON: {Message}", e.Message);
            return null;
        }
    }
}
