/*
 * Lists the employees who may take a leader's place and appoints the one picked. Initialize keeps
 * the leader's id, asks the context for the candidates and hands them to a virtual list, which
 * fills its rows through BindRow. A row's button leads to Appoint, which sends both ids to the
 * context.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Page;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>"雇员选择弹出框": own idle employees who may replace a leader.</summary>
public sealed class PopEmployeeSelectController : ScreenBehaviour, IScreen, IPopup<string>
{
    public static string LayoutName => "雇员选择弹出框";

    private const string ListPath = "雇员列表/Viewport/Content";

    private UiElement? _rowTemplate;
    private string _leaderId = "";
    // The candidates listed now: row i shows _candidates[i].
    private IReadOnlyList<EmployeeModel> _candidates = Array.Empty<EmployeeModel>();

    public PopEmployeeSelectController(ScreenServices screens) : base(screens) { }

    public void Initialize(string id)
    {
        _leaderId = id ?? "";
        Element.SetActive(true);
        BindButton("标题/关闭按钮", ClosePopup);

        var content = At(ListPath);
        // Without a list element or a player the pop-up stays open and can be closed, but no rows
        // are filled.
        if (content == null || Context.Player == null) return;
        var template = _rowTemplate ??= Layouts.Load("Rows/雇员选择候选行", Screens.Palette);
        var candidates = Context.AppointmentCandidates(_leaderId);
        _candidates = candidates;
        UiVirtualList.For(content, template).Show(candidates.Count, i => candidates[i].Id ?? "", BindRow);
        At("空列表提示")?.SetActive(candidates.Count == 0);
    }

    private void BindRow(UiElement row, int index)
    {
        var c = _candidates[index];
        SetText(row, "名称", c.Name);
        SetText(row, "品质", Context.GetEmployeePositionName(c.Quality));
        if (Find(row, "品质")?.Text is { } quality) quality.Color = Screens.Palette.Resolve(PageEmployeeController.QualityRole(c.Quality), quality.Color);
        SetText(row, "加成", "加成:" + GameHelper.Plain(GameGlobalContext.EmployeeListBonus(c)) + "%");
        SetText(row, "薪资", "基础薪资:" + GameHelper.Plain(c.Salary));
        // The click handler captures this id, not the index, so it still names this employee if
        // _candidates is replaced later.
        var candidateId = c.Id;
        Bind(row, "任命按钮", () => Appoint(candidateId));
    }

    private void Appoint(string? candidateId)
    {
        var outcome = Context.AppointEmployee(_leaderId, candidateId);
        Show(Context, outcome);
        // A refused appointment has already been shown, and the pop-up stays open for another
        // choice.
        if (!outcome.Ok) return;
        ClosePopup();
    }
}
