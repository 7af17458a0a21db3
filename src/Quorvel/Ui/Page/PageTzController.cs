/*
 * Lists the products of one type as rows and lets the player set a multiplier on each and buy it.
 * ShowTzList clears and rebuilds the rows for a tab, while Redraw only rewrites the voucher count
 * and each row's progress, so chosen multipliers survive it. Rows are named by product code, and
 * that name links a row to its product and to its entry in _multipliers. A successful purchase
 * goes through Buy, which rebuilds the list.
 */
using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>"页面/理财面板": wealth-management products.</summary>
public sealed class PageTzController : ScreenBehaviour, IPage, IScreen
{
    public static string LayoutName => "理财面板";

    private const string ListPath = "理财列表/Viewport/Content";

    /// <summary>
    /// Keyed by product code and refilled with 1 for each row when ShowTzList builds the list, so a
    /// choice lasts only until the next rebuild.
    /// </summary>
    private readonly Dictionary<string, int> _multipliers = new(StringComparer.Ordinal);
    private UiElement? _rowTemplate;

    public PageTzController(ScreenServices screens) : base(screens) { }

    /// <summary>The tab on show: 1 stable, 2 risky.</summary>
    public int ShowType { get; private set; } = 1;

    /// <summary>
    /// ShowType counts from 1 and the strip's index from 0, so type 2 gives index 1.
    /// </summary>
    public override (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip => (FindAll(["切换按钮/稳定类型", "切换按钮/风险类型"]), ShowType - 1);

    public void Initialize()
    {
        Context.PopFrm?.PopSmLcFrm();
        BindButton("切换按钮/稳定类型", () => ShowTzList(1));
        BindButton("切换按钮/风险类型", () => ShowTzList(2));
        ShowTzList(1);
    }

    public void ShowTzList(int showType)
    {
        ShowType = showType;
        MarkTabs("切换按钮", showType == 1 ? "稳定类型" : "风险类型", Screens.Palette);
        var p = Context.Player;
        var content = At(ListPath);
        // By now the tab is already marked and ShowType set; without a player or a list the old
        // rows and multipliers stay untouched.
        if (content == null || p == null) return;
        // A missing bag, or a bag without the voucher, counts as 0.
        var vouchers = p.PlayerBagList?.FirstOrDefault(b => b.Code == GameGlobalContext.VoucherCode)?.Num ?? 0;
        SetTextAt("理财券", $"持有理财券:{vouchers} · 每份理财需1张理财券");
        DestroyChild(content);
        _multipliers.Clear();
        var template = _rowTemplate ??= Layouts.Load("Rows/理财产品行", Screens.Palette);
        foreach (var product in Context.TzList ?? Enumerable.Empty<TzModel>())
        {
            if (product.Type != showType) continue;
            var code = product.Code ?? "";
            _multipliers[code] = 1;
            var row = UiElement.Instantiate(template, content, code);
            SetText(row, "标题区域/标题", product.Name);
            SetText(row, "介绍/文本", product.Desc);
            SetText(row, "数值说明/周期", $"周期:{GameHelper.Plain(product.Year)}年");
            SetText(row, "数值说明/回报", $"正/负收益:{product.AwardRate}%");
            SetText(row, "数值说明/风险", $"亏损风险:{product.RiskRate}%");
            // Needs the multiplier entry written above; the amount shown starts at one times the
            // product's value.
            ShowMultiplier(row, product);

            ShowProgress(row, product);

            var model = product;
            Bind(row, "倍数区域/减少", () => Step(row, model, -1));
            Bind(row, "倍数区域/增加", () => Step(row, model, +1));
            Bind(row, "理财按钮", () => Buy(code));
        }
    }

    /// <summary>
    /// The day clock moves every purchase on and settles it while the page is open; the rows
    /// follow it so that a finished product can be bought again without leaving the page.
    /// </summary>
    public override void Redraw()
    {
        // Computed as in ShowTzList, so vouchers gained or spent elsewhere show without a rebuild,
        // which would reset the multipliers.
        var vouchers = Context.Player?.PlayerBagList?.FirstOrDefault(b => b.Code == GameGlobalContext.VoucherCode)?.Num ?? 0;
        if (Context.Player != null) SetTextAt("理财券", $"持有理财券:{vouchers} · 每份理财需1张理财券");
        ShowAllProgress();
    }

    /// <summary>Rewrites the progress of every row on show, keeping each row's multiplier.</summary>
    public void ShowAllProgress()
    {
        var content = At(ListPath);
        if (content == null || Context.Player == null) return;
        foreach (var product in Context.TzList ?? Enumerable.Empty<TzModel>())
            if (product.Type == ShowType && content.FindChild(product.Code ?? "") is { } row)
                ShowProgress(row, product);
    }

    /// <summary>
    /// Three states come from the purchase record: no record leaves the text empty, FinalTime above
    /// 0 shows a percentage, and otherwise the last result is shown as profit or loss. While a
    /// purchase runs, the buy button and the multiplier controls are hidden, so the product can't
    /// be bought again from its row.
    /// </summary>
    private void ShowProgress(UiElement row, TzModel product)
    {
        var lc = Context.FindLc(product.Code ?? "");
        var running = lc is { FinalTime: > 0 };
        var progress = lc == null ? ""
            : running ? $"进度:{GameHelper.Plain(Context.LcProgress(product, lc))}%"
            : "上次结果:" + (lc.PreResult ? "盈利" : "亏损");
        var progressText = Find(row, "标题区域/进度/文本");
        // LcProgress is a percentage and the bar takes a fraction, so 40 fills 0.4. The record
        // can't be null here, because running is true only when one exists.
        ElementSetters.SetFill(Find(row, "标题区域/进度条"), running ? Context.LcProgress(product, lc!) / 100.0 : 0, running);
        ElementSetters.SetText(progressText, progress);
        // Only a finished purchase that ended in a loss gets the danger colour; a running one, a
        // profit or no record gets success.
        if (progressText?.Text != null)
            progressText.Text.Color = Screens.Palette.Resolve(lc != null && !running && !lc.PreResult ? "danger" : "success", progressText.Text.Color);
        Find(row, "理财按钮")?.SetActive(!running);
        Find(row, "倍数区域")?.SetActive(!running);
    }

    /// <summary>The multiplier a row shows now; 1 when the row is not on show.</summary>
    public int MultiplierOf(string code) => _multipliers.TryGetValue(code, out var m) ? m : 1;

    private void Step(UiElement row, TzModel product, int delta)
    {
        var code = product.Code ?? "";
        // From 3, a step of -1 gives 2 and +1 gives 4; from 1, a step down stays at 1.
        var m = MultiplierOf(code);
        // No upper bound, but an int must not wrap round to a negative stake.
        _multipliers[code] = delta < 0 ? Math.Max(1, m - 1) : m == int.MaxValue ? m : m + 1;
        ShowMultiplier(row, product);
    }

    private void ShowMultiplier(UiElement row, TzModel product)
    {
        var m = MultiplierOf(product.Code ?? "");
        SetText(row, "倍数区域/倍数", m.ToString(CultureInfo.InvariantCulture));
        SetText(row, "数值说明/金额", "金额:" + GameHelper.FormatNumberWithUnit(product.Value * m));
    }

    private void Buy(string code)
    {
        if (!Show(Context, Context.BuyLc(code, MultiplierOf(code)))) return;
        Context.Toast("理财成功");
        // The rebuild puts the multipliers on this tab back to 1 and lets ShowProgress switch the
        // bought row to its running state.
        ShowTzList(ShowType);
    }

}
