using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Services;

/// <summary>The service's answer: success with the items to grant, or failure with the service's reason when it gave one.</summary>
public sealed record GiftCodeReply(bool Success, IReadOnlyList<TapTapGiftModel> Items, string? Message)
{
    public static GiftCodeReply Failed(string? message = null) => new(false, Array.Empty<TapTapGiftModel>(), message);
}

/// <summary>Redeems a gift code that is not built in with the store platform's service.</summary>
public interface IGiftCodeService
{
    /// <summary>Sends the code for the account's character; never throws for a network or reply fault.</summary>
    Task<GiftCodeReply> StartRequest(string giftCode, string characterId, CancellationToken cancel = default);
}

/// <summary>
/// POST service address + "/api/v1.0/cdk/game/submit-simple" with a signed JSON body. Replies
/// are read up to a size limit and within a timeout; anything else than a readable success is a
/// failure, so nothing is granted on a fault.
/// </summary>
public sealed class GiftCodeService : IGiftCodeService
{
    public const string EndpointPath = "/api/v1.0/cdk/game/submit-simple";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int DefaultMaxReplyBytes = 64 * 1024;

    // One client for the whole run: a client per request would leave sockets behind.
    private static readonly Lazy<HttpClient> SharedHttp = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });

    private readonly HttpClient _http;
    private readonly GameSettings _settings;
    private readonly IRandomSource _random;
    private readonly ILogger _log;
    private readonly Func<DateTimeOffset> _utcNow;
    private readonly TimeSpan _timeout;
    private readonly int _maxReplyBytes;

    public GiftCodeService(HttpClient http, GameSettings settings, IRandomSource random, ILogger log,
        Func<DateTimeOffset>? utcNow = null, TimeSpan? timeout = null, int maxReplyBytes = DefaultMaxReplyBytes)
    {
        _http = http;
        _settings = settings;
        _random = random;
        _log = log;
        _utcNow = utcNow ?? (() => DateTimeOffset.UtcNow);
        _timeout = timeout ?? DefaultTimeout;
        _maxReplyBytes = maxReplyBytes;
    }

    /// <summary>The service over the run's shared client, at the address the settings give.</summary>
    public static GiftCodeService CreateDefault(GameSettings settings, IRandomSource random, ILogger log) =>
        new(SharedHttp.Value, settings, random, log);

    /// <summary>SHA-1 of timestamp, nonce and client id written one after the other, as 40 lower-case hex digits.</summary>
    public static string GetSign(int timestamp, string nonceStr, string clientId)
    {
        var text = timestamp.ToString(CultureInfo.InvariantCulture) + nonceStr + clientId;
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The request body, members in the service's order; the writer escapes every text.</summary>
    public static byte[] BuildBody(string clientId, string giftCode, string characterId, string nonceStr, int timestamp, string sign)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("client_id", clientId);
            w.WriteString("gift_code", giftCode);
            w.WriteString("character_id", characterId);
            w.WriteString("nonce_str", nonceStr);
            w.WriteNumber("timestamp", timestamp);
            w.WriteString("sign", sign);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public async Task<GiftCodeReply> StartRequest(string giftCode, string characterId, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate((_settings.GiftServiceUrl ?? "").Trim().TrimEnd('/') + EndpointPath, UriKind.Absolute, out var address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            _log.LogWarning("API request failed: the gift-code service address in the settings is not an http(s) address.");
            return GiftCodeReply.Failed();
        }

        var timestamp = (int)Math.Clamp(_utcNow().ToUnixTimeSeconds(), 0, int.MaxValue);
        var nonceStr = _random.Next(10000, 99999).ToString(CultureInfo.InvariantCulture);
        var clientId = _settings.TapTapClientId ?? "";
        var sign = GetSign(timestamp, nonceStr, clientId);
        var body = BuildBody(clientId, giftCode, characterId, nonceStr, timestamp, sign);

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_timeout);
        int status;
        string reply;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            var text = await ReadLimited(response, timeout.Token).ConfigureAwait(false);
            if (text == null)
            {
                _log.LogWarning("API request failed: the reply is larger than {Limit} bytes.", _maxReplyBytes);
                return GiftCodeReply.Failed();
            }
            reply = text;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            _log.LogWarning("API request failed: no reply within {Seconds} s.", _timeout.TotalSeconds);
            return GiftCodeReply.Failed();
        }
        catch (HttpRequestException e)
        {
            _log.LogWarning(e, "API request failed: {Message}", e.Message);
            return GiftCodeReply.Failed();
        }
        catch (IOException e)
        {
            // A connection cut in the middle of the body surfaces from the read, not from the send.
            _log.LogWarning(e, "API request failed: {Message}", e.Message);
            return GiftCodeReply.Failed();
        }

        if (status >= 400)
        {
            _log.LogWarning("API request failed: HTTP {Status} {Reply}", status, reply);
            return GiftCodeReply.Failed(ReadMessage(reply));
        }

        _log.LogInformation("API request succeeded {Reply}", reply);
        return ReadContent(reply);
    }

    private async Task<string?> ReadLimited(HttpResponseMessage response, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > _maxReplyBytes) return null;
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[Math.Min(_maxReplyBytes + 1, 81920)];
        using var collected = new MemoryStream();
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            collected.Write(buffer, 0, read);
            if (collected.Length > _maxReplyBytes) return null;
        }
        return Encoding.UTF8.GetString(collected.GetBuffer(), 0, (int)collected.Length);
    }

    private static string? ReadMessage(string reply)
    {
        try
        {
            using var doc = JsonDocument.Parse(reply);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("message", out var m)
                   && m.ValueKind == JsonValueKind.String
                   && !string.IsNullOrWhiteSpace(m.GetString())
                ? m.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // A success whose body cannot be read grants nothing: the player sees the failure and may try again.
    private GiftCodeReply ReadContent(string reply)
    {
        try
        {
            using var doc = JsonDocument.Parse(reply);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.LogWarning("API request failed: the reply is not a JSON object.");
                return GiftCodeReply.Failed();
            }
            var items = new List<TapTapGiftModel>();
            if (!doc.RootElement.TryGetProperty("content", out var content) || content.ValueKind != JsonValueKind.Array)
                return new GiftCodeReply(true, items, null);
            foreach (var item in content.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("Name", out var name) || name.ValueKind != JsonValueKind.String
                    || !item.TryGetProperty("Number", out var number) || number.ValueKind != JsonValueKind.Number
                    || !number.TryGetInt32(out var n)) continue;
                // A gift never takes: a negative count is a fault of the reply, not a price.
                if (n < 0)
                {
                    _log.LogWarning("API request: a gift item of {Name} with the count {Number} is ignored.", name.GetString(), n);
                    continue;
                }
                items.Add(new TapTapGiftModel { Name = name.GetString(), Number = n });
            }
            return new GiftCodeReply(true, items, null);
        }
        catch (JsonException e)
        {
            _log.LogWarning(e, "API request failed: the reply is not JSON ({Message}).", e.Message);
            return GiftCodeReply.Failed();
        }
    }
}
