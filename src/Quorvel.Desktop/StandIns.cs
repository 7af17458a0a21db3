using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Services;

namespace Quorvel.Desktop;

/// <summary>The desktop's stand-ins for the platform's date service and account login.</summary>
internal static class StandIns
{
    // Made only for a configured address: the HTTP stack brings the TLS library with it, some
    // 3 MB resident and a few milliseconds of the start that a game on the device clock never uses.
    private static readonly Lazy<HttpClient> Http = new(() => new HttpClient());

    /// <summary>The cloud date when an address is configured, else the device clock.</summary>
    public static IDateService DateService(GameSettings settings, ILogger log) =>
        string.IsNullOrWhiteSpace(settings.ApiUrl) ? new DeviceDateService() : new CloudDateService(Http.Value, settings, log);

    public static ILoginSdk Login(GameSettings settings, string dataDir, ILogger log) =>
        new LocalAccountLogin(settings, s => SaveSettings(dataDir, s, log), log);

    private static void SaveSettings(string dataDir, GameSettings settings, ILogger log)
    {
        try
        {
            if (!SettingsWriter.Save(dataDir, settings))
                log.LogWarning("The settings file is not written: it could not be read at start, and the player's copy is kept as it is.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning(e, "Settings file could not be written: {Message}", e.Message);
        }
    }
}
