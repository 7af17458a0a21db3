/*
 * Shows one employee's figures and offers the actions that raise its level or star. Initialize
 * stores the id, binds the buttons and fills the texts; Redraw looks the employee up again by that
 * id, so the display follows the current record. Raise shows an action's outcome and, on success,
 * rewrites the figures that depend on level and star.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Page;

namespace Quorvel.Ui.Pop;

/// <summary>"店长详情弹出框": a leader of an owned company, with its level-up and star-up.</summary>
public sealed class PopEmployeeDetailController : ScreenBehaviour, IScreen, IPopup<string>
{
    public static string LayoutName => "店长详情弹出框";

    /// <summary>
    /// Only the id is kept, not the employee, so each press and redraw works on the record as it
    /// then stands.
    /// </summary>
    private string _id = "";

    public PopEmployeeDetailController(ScreenServices screens) : base(screens) { }

    public void Initialize(string id)
    {
        _id = id ?? "";
        Element.SetActive(true);
        // The buttons are bound before the lookup, so the pop-up can still be closed when the id
        // matches nobody.
        BindButton("按钮区/关闭按钮", ClosePopup);
        BindButton("按钮区/洗髓按钮", () => Show(Context, Context.EmployeeXiSui()));
        // The upgrade runs first, as the argument, and Raise receives only its outcome.
        BindButton("按钮区/升星按钮", () => Raise(Context.UpgradeEmployeeStar(_id)));
        BindButton("按钮区/升级按钮", () => Raise(Context.UpgradeEmployee(_id)));

        var e = Context.Player == null ? null : Context.FindEmployee(_id);
        if (e == null)
        {
            Context.Toast("不存在当前雇员");
            return;
        }
        Fill(e);
    }

    /// <summary>The leader's figures follow the record (a level bought from the company's screen, a month's growth).</summary>
    public override void Redraw()
    {
        // An employee no longer found leaves the last texts standing, with no toast.
        if (Context.Player != null && Context.FindEmployee(_id) is { } e) Fill(e);
    }

    private void Fill(EmployeeModel e)
    {
        // May be null; the industry then comes from the employee and the company name is left
        // blank.
        var company = Context.FindProfession(e.ProfessionCode);
        // A leader always leads a company; an employee without one still shows its own industry.
        var industry = company?.Trade ?? e.Profession;
        SetTextAt("标题/名称", PageEmployeeController.TitleOf(Context, e));
        SetTextAt("详情/年龄/文本", $"年龄:{e.Age}");
        SetTextAt("详情/行业/文本", "行业:" + Context.IndustryName(industry));
        SetTextAt("详情/经验/文本", $"经验:{e.Exp}");
        SetTextAt("详情/所在公司/文本", "所在公司:" + (company?.Name ?? ""));
        SetTextAt("详情/等级/文本", $"等级:{e.Level}");
        SetTextAt("详情/星级/文本", $"星级:{e.Star}");
        SetTextAt("详情/等级成长/文本", "等级成长:" + GameHelper.Plain(e.LevelGrow));
        SetTextAt("详情/星级成长/文本", "星级成长:" + GameHelper.Plain(e.StarGrow));
        SetTextAt("详情/薪资/文本", "薪资:" + GameHelper.Plain(e.Salary));
        SetTextAt("详情/当前加成/文本", "当前加成:" + GameHelper.Plain(Context.EmployeeBonus(e)) + "%");
        SetTextAt("详情/领导力消耗/文本", "领导力消耗:" + GameHelper.Plain(e.LeadSpeed));
        SetTextAt("详情/在职状态/文本", "在职状态:" + (e.IsOnWork ? "在职" : "赋闲"));
        WriteCosts(e);
    }

    /// <summary>
    /// Both prices derive from the current star and level, so they must be rewritten after either
    /// one rises.
    /// </summary>
    private void WriteCosts(EmployeeModel e)
    {
        SetTextAt("按钮区/升星按钮/文本", "升级(钻石:" + GameHelper.FormatNumberWithUnit(Context.EmployeeUpgradeStarSpend(e.Star)) + ")");
        SetTextAt("按钮区/升级按钮/文本", "升级(金币:" + GameHelper.FormatNumberWithUnit(Context.EmployeeUpgradeSpend(e.Level)) + ")");
    }

    private void Raise(ActionOutcome outcome)
    {
        Show(Context, outcome);
        // The employee is fetched again after the upgrade so that the new values are read; a
        // refused upgrade changes no text here.
        if (!outcome.Ok || Context.FindEmployee(_id) is not { } e) return;
        SetTextAt("详情/等级/文本", $"等级:{e.Level}");
        SetTextAt("详情/星级/文本", $"星级:{e.Star}");
        SetTextAt("详情/当前加成/文本", "当前加成:" + GameHelper.Plain(Context.EmployeeBonus(e)) + "%");
        WriteCosts(e);
    }

}
