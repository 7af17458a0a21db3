using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>
/// The statistics pop-up "统计弹出框": the figures of this life beside those of all lives, and
/// two line charts of the game months of this life (gold at each month's end, the month's net
/// income), drawn by the tree's chart part: round ticks in one unit on the value axis, a few
/// year marks on the time axis.
/// </summary>
public sealed class PopStatsController : ScreenBehaviour, IScreen, IPopup
{
    public static string LayoutName => "统计弹出框";

    public const string GoldChartPath = "内容/金币图表/图";
    public const string IncomeChartPath = "内容/净收入图表/图";
    public const string NoData = "暂无数据";

    private const string Table = "内容/数据/";

    public PopStatsController(ScreenServices screens) : base(screens) { }

    public void Initialize()
    {
        BindButton("标题区域/关闭按钮", ClosePopup);
        var palette = Screens.Palette;
        Dress(At(GoldChartPath)?.AddChart(), palette.Resolve("gold", UiColor.White), palette);
        Dress(At(IncomeChartPath)?.AddChart(), palette.Resolve("success", UiColor.White), palette);
        Redraw();
    }

    public override void Redraw()
    {
        if (Context.Player == null || !Element.ActiveSelf) return;
        var now = Context.StatsThisLife();
        var all = Context.StatsAllLives();
        Row("时长", PlayedTime(now.PlayedSeconds), PlayedTime(all.PlayedSeconds));
        Row("年数", Years(now.GameDays), Years(all.GameDays));
        Row("重生", Count(now.Rebirths), Count(all.Rebirths));
        Row("最高金币", GameHelper.FormatNumberWithUnit(now.HighestGold), GameHelper.FormatNumberWithUnit(all.HighestGold));
        Row("买入公司", Count(now.CompaniesBought), Count(all.CompaniesBought));
        Row("卖出公司", Count(now.CompaniesSold), Count(all.CompaniesSold));
        Row("招聘雇员", Count(now.EmployeesRecruited), Count(all.EmployeesRecruited));
        Row("观看广告", Count(now.AdsWatched), Count(all.AdsWatched));
        Row("兑换礼包", Count(now.GiftCodesRedeemed), Count(all.GiftCodesRedeemed));
        Row("旅行", Count(now.Travels), Count(all.Travels));

        var stats = Context.Stats();
        Fill(At(GoldChartPath)?.Chart, stats.GoldByMonth);
        Fill(At(IncomeChartPath)?.Chart, stats.NetIncomeByMonth);
    }

    /// <summary>Real time played as hours and minutes ("3小时05分"), or minutes alone under an hour.</summary>
    public static string PlayedTime(double seconds)
    {
        var minutes = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Min(seconds / 60, long.MaxValue / 2) : 0;
        return minutes < 60 ? minutes + "分钟" : minutes / 60 + "小时" + (minutes % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "分";
    }

    /// <summary>Game days as years of 360 days, to one decimal.</summary>
    public static string Years(int days) => GameHelper.Plain(Math.Floor(Math.Max(0, days) / 36.0) / 10) + "年";

    /// <summary>
    /// The time axis of n monthly samples (the newest is this month): "本月" under the newest and a
    /// few round steps back, in years ("2年前", "4年前") from two years on, else in months.
    /// </summary>
    public static IReadOnlyList<(int Index, string Text)> TimeAxis(int months)
    {
        if (months <= 0) return [];
        var last = months - 1;
        var labels = new List<(int, string)>();
        var (unit, word) = last >= 24 ? (12, "年前") : (1, "个月前");
        var span = last / unit;
        int[] steps = unit == 12 ? [1, 2, 5, 10, 20, 50, 100] : [3, 6, 12];
        var stepBack = steps.FirstOrDefault(st => span / st <= 4, steps[^1]);
        for (var back = span / stepBack * stepBack; back >= stepBack; back -= stepBack)
            labels.Add((last - back * unit, back + word));
        labels.Add((last, "本月"));
        return labels;
    }

    /// <summary>A value in the game's number format; a loss keeps its unit behind the minus sign.</summary>
    public static string AxisLabel(double v) => v < 0 ? "-" + GameHelper.FormatNumberWithUnit(-v) : GameHelper.FormatNumberWithUnit(v);

    /// <summary>
    /// The value axis's tick labels in one unit, the largest tick's (万, 亿 ...), with the same
    /// number of decimals on every tick, as few as tell them apart; zero is "0".
    /// </summary>
    public static IReadOnlyList<string> AxisLabels(IReadOnlyList<double> ticks)
    {
        var top = ticks.Count == 0 ? 0 : ticks.Max(Math.Abs);
        if (!double.IsFinite(top)) return ticks.Select(AxisLabel).ToArray();
        var power = top >= 1e4 ? Math.Min((int)Math.Floor(Math.Log10(top) / 4), GameHelper.UnitCount - 1) : 0;
        var divisor = Math.Pow(10, 4 * power);
        // Past the largest unit the plain figure would run to hundreds of digits.
        if (top / divisor >= 1e12) return ticks.Select(AxisLabel).ToArray();
        var unit = GameHelper.UnitName(power);
        var decimals = 0;
        while (decimals < 10 && ticks.Any(t => !IsWhole(t / divisor * Math.Pow(10, decimals)))) decimals++;
        var format = "F" + decimals;
        return ticks.Select(t => t == 0 ? "0" : (t / divisor).ToString(format, System.Globalization.CultureInfo.InvariantCulture) + unit).ToArray();
    }

    private static bool IsWhole(double x) => Math.Abs(x - Math.Round(x)) <= 1e-9 * Math.Abs(x);

    private static string Count(int n) => GameHelper.Plain(n);

    private void Row(string name, string thisLife, string allLives)
    {
        SetTextAt(Table + name + "/本世", thisLife);
        SetTextAt(Table + name + "/累计", allLives);
    }

    private static void Fill(UiChart? chart, List<double>? months)
    {
        if (chart == null) return;
        chart.SetValues(months);
        chart.SetTimeLabels(TimeAxis(chart.Values.Count));
    }

    private static void Dress(UiChart? chart, UiColor line, UiPalette palette)
    {
        if (chart == null) return;
        chart.LineColor = line;
        chart.AxisColor = palette.Resolve("line", UiColor.White);
        chart.LabelColor = palette.Resolve("muted", UiColor.White);
        // 16 is the least that stays 9 px tall on a 1280 × 720 handheld.
        chart.LabelSize = 16;
        chart.LineWidth = 3;
        chart.EmptyText = NoData;
        chart.FormatValue = AxisLabel;
        chart.FormatTicks = AxisLabels;
    }
}
