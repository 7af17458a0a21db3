using System.Globalization;
using System.Text.Json;

namespace Quorvel.Core;

/// <summary>Functions shared by screens and rules.</summary>
public static partial class GameHelper
{
    private static readonly string[] Units =
    {
        "", "万", "亿", "兆", "京", "垓", "秭", "穰", "沟", "涧", "正", "载", "极", "恒河沙", "阿僧祗", "那由他", "不可思议", "无量", "大数",
    };

    /// <summary>The myriad units by power: 0 none, 1 万 (10^4), 2 亿 (10^8) ... up to 大数.</summary>
    public static int UnitCount => Units.Length;

    public static string UnitName(int power) => Units[Math.Clamp(power, 0, Units.Length - 1)];

    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz123456789";

    private static readonly IRandomSource DefaultRandom = new SystemRandomSource();
    private static readonly SystemClock DefaultClock = new();

    /// <summary>Rounds money to cents with halves to even, as every money figure of the game is.</summary>
    public static double Round2(double value) => Math.Round(value, 2, MidpointRounding.ToEven);

    /// <summary>A number as a plain decimal: whole values without a fraction, never in exponent form.</summary>
    public static string Plain(double value) => value.ToString("0.##########", CultureInfo.InvariantCulture);

    /// <summary>The display form of an amount, with Chinese myriad units.</summary>
    public static string FormatNumberWithUnit(double number)
    {
        if (number == 0) return "0";
        // Debts take no unit; past 10^84 they too take the short form.
        if (number <= -LargestPlain) return number.ToString("0.##E+0", CultureInfo.InvariantCulture);
        var unit = 0;
        if (number >= 10000)
        {
            for (var i = 0; i < 18; i++)
            {
                number /= 10000;
                unit++;
                if (number < 10000) break;
            }
        }
        // Past the largest unit the figure would print every digit (over two hundred for the
        // largest doubles); from 10^12 of that unit on it is shown in a short scientific form.
        if (unit == Units.Length - 1 && Math.Abs(number) >= LargestUnitPlain)
            return number.ToString("0.##E+0", CultureInfo.InvariantCulture) + Units[unit];
        return number.ToString("#.##", CultureInfo.InvariantCulture) + Units[unit];
    }

    // 10^84 in all: the plain form holds up to 13 digits before 大数.
    private const double LargestUnitPlain = 1e12;
    private const double LargestPlain = 1e84;

    public static string GenerateRandomString(int length) => GenerateRandomString(DefaultRandom, length);

    public static string GenerateRandomString(IRandomSource random, int length)
    {
        if (length <= 0) return "";
        Span<byte> bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
        random.NextBytes(bytes);
        return string.Create(length, bytes.ToArray(), static (chars, data) =>
        {
            for (var i = 0; i < chars.Length; i++) chars[i] = Alphabet[data[i] % Alphabet.Length];
        });
    }

    public static string MakeUniqueString() => MakeUniqueString(DefaultClock, DefaultRandom);

    /// <summary>The tick count of the local date-time followed by a number 0–999.</summary>
    public static string MakeUniqueString(IDeviceClock clock, IRandomSource random) =>
        clock.Now.Ticks.ToString(CultureInfo.InvariantCulture) + random.Next(0, 1000).ToString(CultureInfo.InvariantCulture);

    public static List<T>? JsonRead<T>(string name) => JsonRead<T>(EmbeddedCatalogueSource.Instance, name);

    /// <summary>
    /// The catalogue "Data/" + name as a list of fresh records; null when the game ships no such
    /// file. A file that is not valid JSON throws the parser's error.
    /// </summary>
    public static List<T>? JsonRead<T>(ICatalogueSource source, string name)
    {
        var text = source.ReadText("Data/" + name);
        if (text == null) return null;
        return JsonSerializer.Deserialize(text, GameJson.CatalogueRows<T>());
    }
}
