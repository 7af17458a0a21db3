using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Core;

/// <summary>
/// Everything a player or packager may change without a rebuild: service addresses, ids and
/// keys, the deep links, the gift-code phrases and the length of the simulated video.
/// Kept in settings.json in the data folder; secrets in it are never written to the log.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>What the player reads for the file: the screens speak of it in words, the log by its name.</summary>
    public const string FileWords = "设置文件";

    /// <summary>Base address of the cloud date service; empty means the device clock is the date source.</summary>
    public string ApiUrl { get; set; } = "";
    public string CloudAppId { get; set; } = "";
    public string CloudAppKey { get; set; } = "";
    public string TapTapClientId { get; set; } = "";
    public string TapTapToken { get; set; } = "";
    public string GiftServiceUrl { get; set; } = "";
    public string StoreDeepLink { get; set; } = "";
    public string GroupDeepLink { get; set; } = "";
    public string AdAppId { get; set; } = "";
    public string AdAppKey { get; set; } = "";
    public string AdCodeId { get; set; } = "";
    public double AdLengthSeconds { get; set; } = 5;

    /// <summary>Four-sample anti-aliasing of the window's drawing (worth it on a graphics card).</summary>
    public bool Multisampling { get; set; }

    /// <summary>The press and reward effects play (the music has its own switch).</summary>
    public bool EffectsOn { get; set; } = true;

    /// <summary>The window fills the screen (F11 or the settings pop-up).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The window's size as a multiple of 540 × 960: 1, 1.5 or 2.</summary>
    public double WindowScale { get; set; } = 1;

    /// <summary>Loudness of the effects, 0 (silent) to 1.</summary>
    public double EffectsVolume { get; set; } = 0.8;

    /// <summary>Loudness of the music loop, 0 (silent) to 1; kept below the effects so presses stay clear.</summary>
    public double MusicVolume { get; set; } = 0.4;

    /// <summary>The calm music loop plays while the record's audio switch is on.</summary>
    public bool MusicOn { get; set; } = true;

    /// <summary>
    /// No slides, scales, count-ups or floating gains: every screen and figure appears at once
    /// (for players whom motion tires or unsettles, and for slow machines).
    /// </summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Off behaves as a cancelled login.</summary>
    public bool LoginEnabled { get; set; } = true;
    public string AccountName { get; set; } = "";
    public string AccountOpenId { get; set; } = "";
    public string AccountUnionId { get; set; } = "";

    public string GoldGiftCode { get; set; } = "恭喜发财";
    public string DiamondGiftCode { get; set; } = "钻石满屋";

    /// <summary>The third built-in code is also the name of the newcomer pack it grants.</summary>
    public string NewcomerGiftCode { get; set; } = "新手礼包";

    /// <summary>A settings file larger than this is no settings file; reading it whole could fill the memory.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Why settings.json could not be read, for the player (shown once on the start screen);
    /// null when it read. While set, the file is never written over: the player's own addresses,
    /// ids and account are in it, and only a typo stands between them and the game.
    /// </summary>
    [JsonIgnore]
    public string? ReadError { get; set; }

    /// <summary>Whether the settings may be written back to settings.json.</summary>
    [JsonIgnore]
    public bool CanWriteBack => ReadError == null;

    /// <summary>The settings as settings.json holds them: indented UTF-8, Chinese texts unescaped.</summary>
    public static byte[] ToFileBytes(GameSettings settings) => JsonSerializer.SerializeToUtf8Bytes(settings, GameJson.Settings.GameSettings);

    /// <summary>
    /// Reads the settings of a data folder, writing the defaults on first run. A damaged file is
    /// kept as it is and the defaults serve this run, so a typo never costs the player a start.
    /// </summary>
    public static GameSettings LoadOrCreate(string folder, Action<string>? report = null)
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path) || Directory.Exists(path))
        {
            try
            {
                if (new FileInfo(path) is { Exists: true, Length: > MaxFileBytes } big)
                {
                    report?.Invoke($"Settings file is {big.Length} bytes, over the {MaxFileBytes} allowed; defaults in use, the file is left as it is.");
                    return Unreadable($"{FileWords}太大（超过 1 MB），本次使用默认设置，文件未改动");
                }
                return JsonSerializer.Deserialize(File.ReadAllText(path), GameJson.Settings.GameSettings)
                    ?? throw new JsonException("The settings file holds null.");
            }
            catch (JsonException e)
            {
                var where = e.LineNumber is { } line ? $" at line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
                report?.Invoke($"Settings file could not be read{where}; defaults in use, the file is left as it is: {e.Message}");
                return Unreadable(e.LineNumber is { } l
                    ? $"{FileWords}第 {l + 1} 行第 {(e.BytePositionInLine ?? 0) + 1} 个字符处有误，本次使用默认设置，文件未改动"
                    : $"{FileWords}有误，本次使用默认设置，文件未改动");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                report?.Invoke("Settings file could not be read; defaults in use, the file is left as it is: " + e.Message);
                return Unreadable($"{FileWords}无法读取，本次使用默认设置，文件未改动");
            }
        }

        var settings = new GameSettings();
        try
        {
            WholeFile.Write(path, ToFileBytes(settings), overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report?.Invoke("Settings file could not be written: " + e.Message);
        }
        return settings;
    }

    private static GameSettings Unreadable(string why) => new() { ReadError = why };
}
