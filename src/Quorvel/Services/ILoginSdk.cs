using Quorvel.Model;

namespace Quorvel.Services;

/// <summary>The store platform's account login as the start screen uses it.</summary>
public interface ILoginSdk
{
    void Initialize(string clientId, string clientToken);

    /// <summary>Completes with the account, or throws OperationCanceledException when the player cancelled, or another exception on failure.</summary>
    Task<TapTapModel> LoginAsync(IReadOnlyList<string> scopes, CancellationToken cancel = default);

    /// <summary>The account logged in now, or null.</summary>
    Task<TapTapModel?> GetCurrentAccountAsync(CancellationToken cancel = default);
}
