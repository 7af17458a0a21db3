/*
 * Shows one company and turns its buttons into calls on the game context. Initialize keeps the
 * model and binds the buttons; Redraw then reads the company afresh by the player's city and the
 * model's code, and rewrites the position rows. Apply, Resign, PartTime and Acquire each show the
 * outcome they get back. Resigning redraws whatever the outcome, applying only on success, and a
 * successful acquisition closes the pop-up.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>"店铺详情弹出框": positions, applying, part-time work and acquisition.</summary>
public sealed class PopStoreInfoController : ScreenBehaviour, IScreen, IPopup<ProfessionModel>
{
    public static string LayoutName => "店铺详情弹出框";

    private const string PostList = "雇员信息";
    private const string ResignBox = "离职确认框";

    /// <summary>
    /// Loaded by the first Redraw that reaches the list and kept, so later redraws only instantiate
    /// from it.
    /// </summary>
    private UiElement? _rowTemplate;
    private ProfessionModel? _model;

    public PopStoreInfoController(ScreenServices screens) : base(screens) { }

    public void Initialize(ProfessionModel model)
    {
        _model = model;
        Element.SetActive(true);
        // The pop-up is reused between openings, so a box left open last time is hidden before the
        // new company shows.
        At(ResignBox)?.SetActive(false);
        BindButton("关闭按钮区域/关闭按钮", ClosePopup);
        BindButton("关闭按钮区域/兼职按钮", PartTime);
        BindButton("关闭按钮区域/收购按钮", Acquire);
        BindButton(ResignBox + "/按钮框/取消", () => At(ResignBox)?.SetActive(false));
        BindButton(ResignBox + "/按钮框/确认", Resign);
        Redraw();
    }

    public override void Redraw()
    {
        var p = Context.Player;
        if (p == null || _model?.Code == null) return;
        var d = Context.GetStoreInfoByCode(p.CityCode ?? "", _model.Code);
        SetTextAt("标题/文本", d.Name);
        SetTextAt("店铺信息/营业额/文本", "营业额:" + GameHelper.FormatNumberWithUnit(d.Yye) + "/日");
        SetTextAt("店铺信息/利润率/文本", $"毛利(率):{GameHelper.FormatNumberWithUnit(d.Income)}({GameHelper.Plain(d.Rate)}%)/日");
        SetTextAt("店铺信息/净利润/文本", "净利润:" + GameHelper.FormatNumberWithUnit(d.TrueIncome) + "/日");
        SetTextAt("店铺信息/售价/文本", "售价:" + GameHelper.FormatNumberWithUnit(d.Price));
        SetTextAt("关闭按钮区域/兼职按钮/文本", "兼职(精力-2/次)");
        var owned = p.PlayerHomeAttr?.CompanyNum ?? 0;
        SetTextAt("关闭按钮区域/收购按钮/文本", $"收购({owned}/{GameHelper.Plain(Context.CompanyOwnLimit())})");

        var content = At(PostList);
        if (content == null) return;
        var template = _rowTemplate ??= Layouts.Load("Rows/店铺详情岗位行", Screens.Palette);
        // Rows are rewritten where they stand: a redraw while a finger is on 应聘 must not take the button away.
        for (var i = content.Children.Count - 1; i >= d.StoreEmployeeList.Count; i--) content.Children[i].Destroy();
        var hasJob = p.PlayerWorkInfo is { IsWork: true };
        for (var i = 0; i < d.StoreEmployeeList.Count; i++)
        {
            var line = d.StoreEmployeeList[i];
            // Positions count from 1 while row names count from 0, so row "0" applies for position
            // 1.
            var position = i + 1;
            var name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Rows are matched by index name: going from five positions to three destroys "4" and
            // "3" above and rewrites "0" to "2" here.
            var row = content.FindChild(name) ?? UiElement.Instantiate(template, content, name);
            SetText(row, "名称", line.Name);
            SetText(row, "数量", $"岗位数量:{line.Num}/{line.MaxNum}");
            SetText(row, "经验要求", $"经验要求:{line.ExpRequest}年");
            SetText(row, "待遇", $"待遇:{GameHelper.Plain(line.Salary)}/日");

            var apply = Find(row, "应聘");
            if (apply == null) continue;
            var current = Context.IsCurrentJob(p.CityCode, d.Code, position);
            // While the player has a job only the held position keeps its button, which then
            // resigns instead of applying.
            apply.SetActive(!hasJob || current);
            SetText(apply, "文本", current ? "(离职)工作中..." : "应聘");
            ElementSetters.SetTextColor(Find(apply, "文本"), current ? "#EF0202" : "#FFFFFF");
            // The same button changes between applying and resigning, so its handler is set again
            // on every redraw.
            Bind(apply, "", current ? OpenResignBox : () => Apply(position));
        }
    }

    /// <summary>
    /// A refused application leaves the rows as they stand; a successful one redraws so the buttons
    /// follow the new job.
    /// </summary>
    private void Apply(int position)
    {
        if (_model?.Code == null) return;
        var outcome = Context.ApplyForPost(_model.Code, position);
        Show(Context, outcome);
        if (!outcome.Ok) return;
        Redraw();
    }

    /// <summary>
    /// Days and wage are read when the box opens; resigning itself waits for its confirm button.
    /// </summary>
    private void OpenResignBox()
    {
        var p = Context.Player;
        if (p == null) return;
        SetTextAt(ResignBox + "/工作天数", $"当前工作天数为：{p.CurrentWorkDays}天");
        SetTextAt(ResignBox + "/工资", "可领取工资为：" + GameHelper.Plain(Context.ResignWage()));
        At(ResignBox)?.SetActive(true);
    }

    private void Resign()
    {
        var outcome = Context.Resign();
        At(ResignBox)?.SetActive(false);
        Redraw();
        Show(Context, outcome);
    }

    private void PartTime()
    {
        if (_model?.Code == null) return;
        Show(Context, Context.PartTimeWork(_model.Code));
    }

    private void Acquire()
    {
        if (_model?.Code == null) return;
        var outcome = Context.AcquireCompany(_model.Code);
        Show(Context, outcome);
        if (!outcome.Ok) return;
        Sounds.Play(SoundCue.Purchase);
        ClosePopup();
    }

}
