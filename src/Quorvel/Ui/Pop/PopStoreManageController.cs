/*
 * Runs an owned company from its pop-up: upgrades, stars, staff, leaders and sale. Initialize
 * binds the buttons once per opening, and Redraw reads the company from the record and refreshes
 * the sale price and the two leader ids held in fields. The buttons work from those fields, so
 * Redraw must have run before they are used. Most changes go through Act, which redraws on
 * success; Sell closes the pop-up instead.
 */
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Ui.Pop;

/// <summary>"店铺管理弹出框": running an owned company.</summary>
public sealed class PopStoreManageController : ScreenBehaviour, IScreen, IPopup<ProfessionModel>
{
    public static string LayoutName => "店铺管理弹出框";

    private ProfessionModel? _model;
    private string _zcId = "";
    private string _fzcId = "";
    /// <summary>
    /// The price last drawn; both upgrading and selling pass it on, so they act on the figure the
    /// player saw.
    /// </summary>
    private double _sale;

    public PopStoreManageController(ScreenServices screens) : base(screens) { }

    public void Initialize(ProfessionModel model)
    {
        _model = model;
        Element.SetActive(true);
        BindButton("关闭按钮区域/升级按钮", () => Act(c => Context.UpgradeStore(c.City, c.Code, _sale), SoundCue.LevelUp));
        BindButton("关闭按钮区域/升星按钮", () => Act(c => Context.UpgradeStoreStar(c.City, c.Code), SoundCue.LevelUp));
        BindButton("关闭按钮区域/出售按钮", Sell);
        BindButton("关闭按钮区域/关闭按钮", Close);
        // The id is read from the field at the tap, not at binding, so it follows the latest
        // redraw.
        BindButton("雇员信息/总裁信息/换人按钮", () => Replace(_zcId));
        BindButton("雇员信息/总裁信息/详情按钮", () => Detail(_zcId));
        BindButton("雇员信息/副总裁信息/换人按钮", () => Replace(_fzcId));
        BindButton("雇员信息/副总裁信息/详情按钮", () => Detail(_fzcId));
        BindButton("雇员信息/雇员信息/普工管理/减少", () => Act(c => Context.ChangeStoreStaff(c.City, c.Code, -1)));
        BindButton("雇员信息/雇员信息/普工管理/增加", () => Act(c => Context.ChangeStoreStaff(c.City, c.Code, 1)));
        Redraw();
    }

    /// <summary>Shows the company's figures from the record.</summary>
    public override void Redraw()
    {
        var p = Context.Player;
        if (p == null || _model?.Code == null) return;
        var d = Context.GetStoreInfoByCode(p.CityCode ?? "", _model.Code);
        // Stored before the texts are written, so the label, the upgrade cost and later actions
        // share one price.
        var sale = _sale = GameGlobalContext.StoreSalePrice(d);
        SetTextAt("标题/文本", d.Name);
        SetTextAt("店铺信息/营业额/文本", "营业额:" + GameHelper.FormatNumberWithUnit(d.Yye) + "/日");
        SetTextAt("店铺信息/利润率/文本", $"毛利(率):{GameHelper.FormatNumberWithUnit(d.Income)}({GameHelper.Plain(d.Rate)}%)/日");
        SetTextAt("店铺信息/净利润/文本", "净利润:" + GameHelper.FormatNumberWithUnit(d.TrueIncome) + "/日");
        SetTextAt("店铺信息/售价/文本", "售价:" + GameHelper.FormatNumberWithUnit(sale));
        SetTextAt("关闭按钮区域/升级按钮/文本", "升级(金币:" + GameHelper.FormatNumberWithUnit(GameGlobalContext.StoreUpgradeSpend(sale, d.Level)) + ")");
        SetTextAt("关闭按钮区域/升星按钮/文本", "升星(钻石:" + GameHelper.FormatNumberWithUnit(GameGlobalContext.StoreUpgradeStarSpend(d.Star)) + ")");

        // The order is fixed: entry 0 is 总裁, 1 is 副总裁 and 2 the ordinary staff. A list with fewer
        // than three entries throws here.
        var lines = d.StoreEmployeeList;
        _zcId = lines[0].Id ?? "";
        _fzcId = lines[1].Id ?? "";
        WriteLine("雇员信息/总裁信息/", "总裁:" + lines[0].Name, lines[0]);
        WriteLine("雇员信息/副总裁信息/", "副总裁:" + lines[1].Name, lines[1]);
        WriteLine("雇员信息/雇员信息/", lines[2].Name, lines[2]);
        SetTextAt("雇员信息/雇员信息/普工管理/限制人数", $"{lines[2].Num}/{lines[2].MaxNum}");
    }

    private void WriteLine(string prefix, string? name, StoreEmployeeModel line)
    {
        SetTextAt(prefix + "名称", name);
        SetTextAt(prefix + "经验要求", $"经验:{line.ExpRequest}");
        SetTextAt(prefix + "待遇", $"薪资:{GameHelper.Plain(line.Salary)}元/日");
    }

    /// <summary>
    /// Passes the current city and code to the action and shows its outcome. Only success plays the
    /// optional sound and redraws; a refusal leaves the figures and stored ids untouched.
    /// </summary>
    private void Act(Func<(string City, string Code), ActionOutcome> action, SoundCue? done = null)
    {
        var p = Context.Player;
        if (p == null || _model?.Code == null) return;
        var outcome = action((p.CityCode ?? "", _model.Code));
        Show(Context, outcome);
        if (!outcome.Ok) return;
        if (done is { } cue) Sounds.Play(cue);
        Redraw();
    }

    /// <summary>
    /// Kept apart from Act because a sold company has nothing left to redraw: success closes the
    /// pop-up, a refusal keeps it open.
    /// </summary>
    private void Sell()
    {
        var p = Context.Player;
        if (p == null || _model?.Code == null) return;
        var outcome = Context.SellStore(p.CityCode ?? "", _model.Code, _sale);
        Show(Context, outcome);
        if (!outcome.Ok) return;
        Close();
    }

    /// <summary>
    /// Closes the detail pop-up before opening the selection, as Detail does the other way round,
    /// so the two do not stay open together.
    /// </summary>
    private void Replace(string leaderId)
    {
        Popups?.Close<PopEmployeeDetailController>();
        Context.PopFrm?.PopEmployeeSelectFrm(leaderId);
    }

    private void Detail(string leaderId)
    {
        Popups?.Close<PopEmployeeSelectController>();
        Context.PopFrm?.PopEmployeeDetailFrm(leaderId);
    }

    private void Close()
    {
        // The leader pop-ups opened from here belong to this company and go with it.
        Popups?.Close<PopEmployeeDetailController>();
        Popups?.Close<PopEmployeeSelectController>();
        ClosePopup();
    }

}
