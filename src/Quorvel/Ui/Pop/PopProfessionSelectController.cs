/*
 * Lists the industries and passes the chosen one to the context, either as the player's own or as
 * the one for recruits, depending on the type given to Initialize. Initialize builds one row per
 * industry, and Redraw rewrites those rows from the record without creating any. A click leads to
 * Choose, which closes the pop-up only if the context accepts.
 */
using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>"行业选择弹出框": choosing the industry (type 1) or the industry of a company (type 2).</summary>
public sealed class PopProfessionSelectController : ScreenBehaviour, IScreen, IPopup<int>
{
    public static string LayoutName => "行业选择弹出框";

    private const string ListPath = "行业列表/Viewport/Content";

    private UiElement? _rowTemplate;
    private int _type;
    private int _selected;

    public PopProfessionSelectController(ScreenServices screens) : base(screens) { }

    public void Initialize(int type)
    {
        // Set before any row is written, because WriteRow and Choose both depend on it.
        _type = type;
        Element.SetActive(true);
        BindButton("关闭按钮区域/关闭按钮", ClosePopup);
        // Type 1 sets the home list's industry, type 2 the industry recruits receive.
        SetTextAt("标题/文本", type == 2 ? "选择招募行业" : "选择行业");

        var p = Context.Player;
        var content = At(ListPath);
        if (p == null || content == null) return;
        DestroyChild(content);
        _selected = p.ProfessionCategory;
        var template = _rowTemplate ??= Layouts.Load("Rows/行业选择行", Screens.Palette);
        // Industries count from 1 while the name list counts from 0, so industry 1 takes its name
        // from ProfessionCategory[0]. The number is also the row's name, by which Redraw and
        // Choose find it.
        for (var i = 1; i <= Context.ProfessionCategory.Count; i++)
        {
            var row = UiElement.Instantiate(template, content, i.ToString(CultureInfo.InvariantCulture));
            SetPicture(row, "图标", "icons/industry/" + i);
            WriteRow(row, i, p);
            var industry = i;
            Bind(row, "按钮", () => Choose(industry));
        }
    }

    /// <summary>The job's mark and the chosen industry follow the record.</summary>
    public override void Redraw()
    {
        var p = Context.Player;
        if (p == null || At(ListPath) is not { } content) return;
        for (var i = 1; i <= Context.ProfessionCategory.Count; i++)
            if (content.FindChild(i.ToString(CultureInfo.InvariantCulture)) is { Destroyed: false } row) WriteRow(row, i, p);
    }

    private void WriteRow(UiElement row, int industry, GameFileModel p)
    {
        var working = p.PlayerWorkInfo is { IsWork: true } work && work.Profession == industry;
        SetText(row, "名称", Context.ProfessionCategory[industry - 1] + (working ? "(在职)" : ""));
        // Only type 1 marks the record's industry; for type 2 every row is written plain.
        var highlighted = industry == p.ProfessionCategory && _type == 1;
        row.AddImage().Color = highlighted ? GamePalette.SelectedRow : GamePalette.PlainRow;
        ElementSetters.SetTextColor(Find(row, "名称"), highlighted ? "#FFFFFF" : "#212121");
    }

    private void Choose(int industry)
    {
        var content = At(ListPath);
        var outcome = _type == 2 ? Context.ChooseRecruitProfession(industry) : Context.ChooseProfession(industry);
        if (!outcome.Ok) return;
        // _selected still holds the earlier choice here. Clearing that row first matters when the
        // same industry is picked again: it turns plain, then selected, and ends up marked.
        if (content?.FindChild(_selected.ToString(CultureInfo.InvariantCulture)) is { } old) old.AddImage().Color = GamePalette.PlainRow;
        if (content?.FindChild(industry.ToString(CultureInfo.InvariantCulture)) is { } now) now.AddImage().Color = GamePalette.SelectedRow;
        _selected = industry;
        ClosePopup();
    }
}
