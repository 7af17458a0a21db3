namespace Quorvel.Core;

/// <summary>The game's tuning constants, plus the service settings that the host loads.</summary>
public static class Config
{
    public const double OffLineRate = 0.5;
    public const int OffLineTime = 8;
    public const double BaseIncome = 5000;
    public const double BaseSalary = 50;
    public const int BaseAge = 18;
    public const int OffAge = 60;
    public const int MaxAge = 70;
    public const double EquipmentOldSoldRate = 30;
    public const int ManagerBasePoint = 100;
    public const double ProfessionExpRiseRate = 1;
    public const int QyAdCount = 5;
    public const int AttrAdCount = 3;
    public const double QySpend = 500;
    public const double DaySeconds = 6;
    public const double CompanyBaseFocus = 50;
    public const double LegacyBaseTax = 50;
    public const int CompanyBuyLimit = 5;

    /// <summary>
    /// Service addresses, ids and keys are never compiled in: the host reads them from the
    /// settings file in the data folder and puts them here before the game starts.
    /// </summary>
    public static GameSettings Settings { get; set; } = new();

    public static string ApiUrl => Settings.ApiUrl;
    public static string TapTap_ClientId => Settings.TapTapClientId;
    public static string TapTap_Token => Settings.TapTapToken;
}
