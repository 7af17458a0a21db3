using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>
/// The statistics pop-up "统计弹出框": the figures of this life beside those of all lives, and
/// two line charts of the game months of this life (gold at each month's end, the month's net
/// income), drawn by the tree's chart part with the game's number format on the value axis.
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

    /// <summary>How far back the first of n monthly samples lies, for the time axis.</summary>
    public static string SpanLabel(int months) => months switch
    {
        <= 1 => "",
        < 13 => (months - 1) + "个月前",
        _ => GameHelper.Plain(Math.Round((months - 1) / 12.0, 1)) + "年前",
    };

    /// <summary>A value-axis label in the game's number format; a loss keeps its unit behind the minus sign.</summary>
    public static string AxisLabel(double v) => v < 0 ? "-" + GameHelper.FormatNumberWithUnit(-v) : GameHelper.FormatNumberWithUnit(v);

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
        chart.StartLabel = SpanLabel(chart.Values.Count);
        chart.EndLabel = chart.Values.Count > 0 ? "本月" : "";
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
    }
}
