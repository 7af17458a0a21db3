using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Services;

/// <summary>
/// The desktop's account: kept in the settings (name, open id, union id) and made once on the
/// first login. Turning login off in the settings behaves as a login the player cancelled.
/// </summary>
public sealed class LocalAccountLogin : ILoginSdk
{
    private readonly GameSettings _settings;
    private readonly Action<GameSettings> _saveSettings;
    private readonly ILogger _log;

    // Only valid for this run: nothing that outlives the process may hold it.
    private readonly string _accessToken = NewToken();
    private TapTapModel? _current;

    public LocalAccountLogin(GameSettings settings, Action<GameSettings> saveSettings, ILogger? log = null)
    {
        _settings = settings;
        _saveSettings = saveSettings;
        _log = log ?? NullLogger.Instance;
    }

    public void Initialize(string clientId, string clientToken) { }

    public Task<TapTapModel> LoginAsync(IReadOnlyList<string> scopes, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        if (!_settings.LoginEnabled) return Task.FromCanceled<TapTapModel>(new CancellationToken(true));

        if (EnsureAccount())
        {
            try
            {
                _saveSettings(_settings);
            }
            catch (Exception e)
            {
                // The account still serves this run; the next start makes another.
                _log.LogWarning(e, "The new local account could not be written to the settings: {Message}", e.Message);
            }
        }

        _current = new TapTapModel
        {
            ObjectId = _settings.AccountUnionId,
            Name = _settings.AccountName,
            Avatar = "",
            OpenId = _settings.AccountOpenId,
            UnionId = _settings.AccountUnionId,
            AccessToken = _accessToken,
        };
        return Task.FromResult(Copy(_current));
    }

    public Task<TapTapModel?> GetCurrentAccountAsync(CancellationToken cancel = default) =>
        Task.FromResult(_current == null ? null : Copy(_current));

    /// <summary>Fills what is missing of the account; true when anything was made.</summary>
    private bool EnsureAccount()
    {
        var changed = false;
        if (string.IsNullOrWhiteSpace(_settings.AccountName))
        {
            _settings.AccountName = "玩家" + SystemEntropy.Below(10000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
            changed = true;
        }
        if (string.IsNullOrWhiteSpace(_settings.AccountOpenId))
        {
            _settings.AccountOpenId = Guid.NewGuid().ToString("N");
            changed = true;
        }
        if (string.IsNullOrWhiteSpace(_settings.AccountUnionId))
        {
            _settings.AccountUnionId = Guid.NewGuid().ToString("N");
            changed = true;
        }
        return changed;
    }

    private static string NewToken()
    {
        Span<byte> bytes = stackalloc byte[32];
        SystemEntropy.Fill(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    private static TapTapModel Copy(TapTapModel m) => new()
    {
        ObjectId = m.ObjectId, Name = m.Name, Avatar = m.Avatar, OpenId = m.OpenId, UnionId = m.UnionId, AccessToken = m.AccessToken,
    };
}
