/*
 * Lists the player's own employees by quality, shows one in a detail box, and recruits, dismisses
 * and raises them. ShowList fills _listed from the record and hands its count to a virtual list,
 * which calls BindRow with an index into _listed. _shownId links the detail to its buttons:
 * FillDetail sets it, and the dismiss, star and level buttons act on it. Redraw rewrites the built
 * rows and the detail from the record without choosing the rows anew.
 */
using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>"页面/雇员面板": own employees, recruiting and their growth.</summary>
public sealed class PageEmployeeController : ScreenBehaviour, IPage, IScreen
{
    public static string LayoutName => "雇员面板";

    private const string ListPath = "雇员列表/Viewport/Content";
    private const string Detail = "雇员详情";
    private const string PickHint = "点击雇员查看详情";
    private const string NoEmployeesHint = "还没有雇员：选择行业后用人才卡招募";
    private const string NoneOfQualityHint = "没有这个品质的雇员";

    /// <summary>The filter buttons and the quality each lists (0 = every quality).</summary>
    private static readonly (string Button, int Quality)[] Filters =
    {
        ("雇员类型/品质选择/全部", 0),
        ("雇员类型/品质选择/普通", 1),
        ("雇员类型/品质选择/优秀", 2),
        ("雇员类型/品质选择/精英", 3),
    };

    /// <summary>
    /// The shown tab is the position of the active quality in Filters, so a quality passed to
    /// ShowList needs an entry there; otherwise the index would be -1.
    /// </summary>
    public override (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip =>
        (FindAll(Filters.Select(f => f.Button)), Array.FindIndex(Filters, f => f.Quality == _filter));

    private UiElement? _rowTemplate;
    private UiVirtualList? _list;
    // The employees the list shows, in record order: row i shows _listed[i].
    private readonly List<EmployeeModel> _listed = new();
    /// <summary>
    /// Id of the employee last written to the detail, or empty when the list has no rows. It stays
    /// set while the detail box is hidden, because ShowList fills the box with the first employee
    /// without opening it.
    /// </summary>
    private string _shownId = "";
    private int _filter;

    public PageEmployeeController(ScreenServices screens) : base(screens) { }

    public void Initialize()
    {
        // Without a player nothing is bound, so the page's buttons stay without actions until
        // Initialize runs again.
        var p = Context.Player;
        if (p == null) return;
        Context.PopFrm?.PopSmEmployeeFrm();
        ShowList(0);
        SetTextAt("招募区域/普通招募按钮/文本", "普通招募(X3)");
        SetTextAt("招募区域/高级招募按钮/文本", "高级招募(X10)");
        // The recruiting industry lives in the running game only; show what is chosen now.
        var industry = Context.IndustryName(Context.ZmProfession);
        SetTextAt("招募区域/选择行业/文本", industry.Length > 0 ? industry : "选择行业");

        foreach (var (button, quality) in Filters)
        {
            var q = quality;
            BindButton(button, () => ShowList(q));
        }
        BindButton("招募区域/选择行业", () => Context.PopFrm?.PopProfessionSelectFrm(2));
        BindButton("招募区域/普通招募按钮", () => Recruit(2));
        BindButton("招募区域/高级招募按钮", () => Recruit(3));
        BindButton(Detail + "/按钮区/洗髓按钮", () => Show(Context, Context.EmployeeXiSui()));
        BindButton(Detail + "/按钮区/开除按钮", Fire);
        // _shownId is read at the press, not at binding, so one listener serves whichever employee
        // the detail shows.
        BindButton(Detail + "/按钮区/升星按钮", () => Raise(Context.UpgradeEmployeeStar(_shownId)));
        BindButton(Detail + "/按钮区/升级按钮", () => Raise(Context.UpgradeEmployee(_shownId)));
        BindButton(Detail + "/收起按钮", () => At(Detail)?.SetActive(false));
    }

    /// <summary>The recruiting industry, the rows and the open detail follow the record.</summary>
    public override void Redraw()
    {
        // _listed is left alone here, so the virtual list's count still fits it and Refresh can
        // rebind by the same indexes.
        if (Context.Player?.EmployeeList is not { } employees) return;
        var industry = Context.IndustryName(Context.ZmProfession);
        SetTextAt("招募区域/选择行业/文本", industry.Length > 0 ? industry : "选择行业");
        // Only the rows in view are built; each is written again from its employee.
        if (_list != null && At(ListPath)?.VirtualList == _list) _list.Refresh();
        // An id that no longer finds an employee leaves the detail text as it was.
        if (_shownId.Length > 0 && Context.FindEmployee(_shownId) is { } shown) FillDetail(shown);
    }

    /// <summary>"总裁" or "副总裁", the name and the quality, as the detail screens title an employee.</summary>
    internal static string TitleOf(GameGlobalContext context, EmployeeModel e) =>
        (e.Position == 1 ? "总裁" : "副总裁") + ":" + e.Name + "(" + context.GetEmployeePositionName(e.Quality) + ")";

    /// <summary>The palette role a quality's name is written in.</summary>
    internal static string QualityRole(int quality) => quality switch
    {
        2 => "success",
        3 => "gold",
        4 => "danger",
        _ => "text",
    };

    /// <summary>
    /// Switching the filter closes the detail box and starts again from the first match. It is also
    /// the way to bring the list in line after employees were gained or lost.
    /// </summary>
    private void ShowList(int filter)
    {
        var p = Context.Player;
        var content = At(ListPath);
        if (p == null || content == null) return;
        _filter = filter;
        At(Detail)?.SetActive(false);

        // One walk of the record's employees gives the counts and the rows.
        var employees = p.EmployeeList ?? new List<EmployeeModel>();
        // Both counts cover the own employees whatever the filter: with 5 own, 3 of them working
        // and one of quality 3, filter 3 shows "3/5" above a single row.
        var working = 0;
        var own = 0;
        // The row callbacks read this field by index, so it must be refilled before Show is called
        // with the new count.
        _listed.Clear();
        for (var k = 0; k < employees.Count; k++)
        {
            var e = employees[k];
            if (!e.IsOwn) continue;
            own++;
            if (e.IsOnWork) working++;
            if (filter == 0 || e.Quality == filter) _listed.Add(e);
        }
        SetTextAt("雇员类型/当前数量", $"工作中人数:{working}/{own}");
        HighlightFilter();

        var template = _rowTemplate ??= Layouts.Load("Rows/雇员面板雇员行", Screens.Palette);
        var first = _listed.Count > 0 ? _listed[0] : null;
        _list = UiVirtualList.For(content, template);
        // Rows are keyed by employee id; Raise relies on that to find a row with FindChild.
        _list.Show(_listed.Count, i => _listed[i].Id ?? "", BindRow);
        At("空列表提示")?.SetActive(first == null);
        if (first != null)
        {
            // The title sits outside the hidden detail box, so this names the first employee at
            // once and points _shownId at them.
            FillDetail(first);
            return;
        }
        // An empty tab must not go on naming the employee of the tab before it.
        _shownId = "";
        SetTextAt("标题/名称", PickHint);
        // No own employees at all gets the recruiting hint; own employees without a match for the
        // filter get the quality hint.
        SetTextAt("空列表提示", own == 0 ? NoEmployeesHint : NoneOfQualityHint);
    }

    /// <summary>
    /// Writes texts and colours for both working states, since a refreshed or reused row may still
    /// carry the previous ones.
    /// </summary>
    private void BindRow(UiElement row, int index)
    {
        var e = _listed[index];
        SetText(row, "名称", e.Name);
        WriteGrowth(row, e);
        SetText(row, "行业", "行业:" + Context.IndustryName(e.Profession));
        SetText(row, "状态", e.IsOnWork ? "在职" : "赋闲");
        if (Find(row, "状态")?.Text is { } state) state.Color = Role(e.IsOnWork ? "success" : "muted", state.Color);
        if (Find(row, "品质")?.Text is { } quality)
        {
            quality.Value = Context.GetEmployeePositionName(e.Quality);
            quality.Color = Role(QualityRole(e.Quality), quality.Color);
        }
        // The press keeps the id and OpenDetail looks the employee up again, so one who has since
        // left the record opens nothing.
        var id = e.Id;
        Bind(row, "按钮", () => OpenDetail(id));
    }

    private void WriteGrowth(UiElement row, EmployeeModel e)
    {
        SetText(row, "星级", $"{e.Star}星");
        SetText(row, "等级", $"Lv.{e.Level}");
    }

    private void OpenDetail(string? id)
    {
        if (Context.FindEmployee(id) is not { } e) return;
        Popups?.Close<Pop.PopEmployeeDetailController>();
        At(Detail)?.SetActive(true);
        FillDetail(e);
    }

    private void FillDetail(EmployeeModel e)
    {
        // Set first because the buttons under the detail act on this id; a null id becomes empty,
        // which Redraw treats as nothing shown.
        _shownId = e.Id ?? "";
        var city = Context.CityList?.FirstOrDefault(c => c.Code == e.City)?.Name ?? "";
        // An employee assigned to no company, or to one that can't be found, leaves the company
        // name blank.
        var company = string.IsNullOrEmpty(e.ProfessionCode) ? "" : Context.FindProfession(e.ProfessionCode)?.Name ?? "";
        SetTextAt("标题/名称", TitleOf(Context, e));
        var d = Detail + "/详情/";
        SetTextAt(d + "年龄/文本", $"年龄:{e.Age}");
        SetTextAt(d + "行业/文本", "城市/行业:\n" + city + "/" + Context.IndustryName(e.Profession));
        SetTextAt(d + "经验/文本", $"经验:{e.Exp}");
        SetTextAt(d + "所在公司/文本", "所在公司:" + company);
        SetTextAt(d + "等级/文本", $"等级:{e.Level}");
        SetTextAt(d + "星级/文本", $"星级:{e.Star}");
        SetTextAt(d + "等级成长/文本", "等级成长:" + GameHelper.Plain(e.LevelGrow));
        SetTextAt(d + "星级成长/文本", "星级成长:" + GameHelper.Plain(e.StarGrow));
        SetTextAt(d + "薪资/文本", "薪资:" + GameHelper.Plain(e.Salary));
        SetTextAt(d + "当前加成/文本", "当前加成:" + GameHelper.Plain(GameGlobalContext.EmployeeListBonus(e)) + "%");
        SetTextAt(d + "领导力消耗/文本", "领导力消耗:" + GameHelper.Plain(e.LeadSpeed));
        SetTextAt(d + "在职状态/文本", "在职状态:" + (e.IsOnWork ? "在职" : "赋闲"));
        // Both prices are worked out from the present star and level, so the detail has to be
        // refilled after a raise to quote the next price.
        SetTextAt(Detail + "/按钮区/升星按钮/文本", "升级(钻石:" + GameHelper.FormatNumberWithUnit(Context.EmployeeUpgradeStarSpend(e.Star)) + ")");
        SetTextAt(Detail + "/按钮区/升级按钮/文本", "升级(金币:" + GameHelper.FormatNumberWithUnit(Context.EmployeeUpgradeSpend(e.Level)) + ")");
    }

    /// <summary>
    /// Success moves the page to the quality 1 filter, whatever was selected before; a refusal is
    /// reported and the list stays put.
    /// </summary>
    private void Recruit(int type)
    {
        var outcome = Context.RecruitEmployee(type);
        Show(Context, outcome);
        if (outcome.Ok) ShowList(1);
    }

    /// <summary>
    /// The rebuild after a dismissal also replaces _shownId, so the buttons no longer point at the
    /// dismissed employee.
    /// </summary>
    private void Fire()
    {
        var outcome = Context.FireEmployee(_shownId);
        Show(Context, outcome);
        if (outcome.Ok) ShowList(1);
    }

    /// <summary>
    /// The raise has already happened when this runs, as the caller passes its result. On success
    /// the detail and the matching row are rewritten in place, which keeps the list's scroll
    /// position.
    /// </summary>
    private void Raise(ActionOutcome outcome)
    {
        Show(Context, outcome);
        if (!outcome.Ok || Context.FindEmployee(_shownId) is not { } e) return;
        FillDetail(e);
        // The row shows level and star too (when it is built; the others are written in view).
        if (At(ListPath)?.FindChild(e.Id ?? "") is { } row) WriteGrowth(row, e);
    }

    private void HighlightFilter()
    {
        foreach (var (button, quality) in Filters)
        {
            MarkTab(At(button), quality == _filter, Screens.Palette);
        }
    }

    private UiColor Role(string role, UiColor fallback) => Screens.Palette.Resolve(role, fallback);

}
