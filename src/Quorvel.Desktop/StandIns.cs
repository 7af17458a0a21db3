using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Services;

namespace Quorvel.Desktop;

/// <summary>The desktop's stand-ins for the platform's date service and account login.</summary>
internal static class StandIns
{
    private static readonly HttpClient Http = new();

    /// <summary>The cloud date when an address is configured, else the device clock.</summary>
    public static IDateService DateService(GameSettings settings, ILogger log) =>
        string.IsNullOrWhiteSpace(settings.ApiUrl) ? new DeviceDateService() : new CloudDateService(Http, settings, log);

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
