using Quorvel.Model;
using Quorvel.Services;

namespace Quorvel.Tests.Support;

/// <summary>Opens every address, or none when Fail is set; remembers what it was asked.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public List<string> Opened { get; } = new();
    public bool Fail { get; set; }

    public bool OpenUrl(string url, out string? error)
    {
        Opened.Add(url);
        error = Fail ? "no program handles this address" : null;
        return !Fail;
    }

    public int QuitRequests { get; private set; }

    public void Quit() => QuitRequests++;

    /// <summary>While false the desktop has no file manager.</summary>
    public bool HasFileManager { get; set; } = true;

    public List<string> FoldersOpened { get; } = new();

    public bool CanOpenFolder => HasFileManager;

    public bool OpenFolder(string path, out string? error)
    {
        FoldersOpened.Add(path);
        error = Fail || !HasFileManager ? "the file manager did not start" : null;
        return error == null;
    }
}

/// <summary>A gift-code service that answers as the test says, immediately or when released.</summary>
public sealed class FakeGiftCodes : IGiftCodeService
{
    private TaskCompletionSource<GiftCodeReply>? _held;

    public GiftCodeReply Reply { get; set; } = new(true, Array.Empty<TapTapGiftModel>(), null);
    public bool Hold { get; set; }
    public List<(string Code, string CharacterId)> Requests { get; } = new();

    public Task<GiftCodeReply> StartRequest(string giftCode, string characterId, CancellationToken cancel = default)
    {
        Requests.Add((giftCode, characterId));
        if (!Hold) return Task.FromResult(Reply);
        _held = new TaskCompletionSource<GiftCodeReply>();
        return _held.Task;
    }

    public void Release(GiftCodeReply reply) => (_held ?? throw new InvalidOperationException("No request is waiting.")).SetResult(reply);
}
