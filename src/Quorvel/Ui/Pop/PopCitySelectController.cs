/*
 * Shows a strip of city categories and the cities of the chosen one, and moves the player to the
 * city pressed. Initialize builds the list for the starting tab and then the strip; SelectTab
 * repaints the strip and calls BuildCities for the new tab. _tab, the index of the shown category,
 * ties together the strip, the list and Redraw. A successful move recolours the rows and closes
 * the pop-up, while a refused one leaves it open with the outcome shown.
 */
using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>"城市选择弹出框": choosing the city.</summary>
public sealed class PopCitySelectController : ScreenBehaviour, IScreen, IPopup
{
    public static string LayoutName => "城市选择弹出框";

    private const string Tabs = "城市类型选择";
    private const string ListPath = "城市列表/Viewport/Content";

    private UiElement? _tabTemplate;
    private UiElement? _rowTemplate;
    /// <summary>
    /// A zero-based index into Context.CityCategory, which also serves as the name of the tab's
    /// element.
    /// </summary>
    private int _tab = 5;

    public PopCitySelectController(ScreenServices screens) : base(screens) { }

    /// <summary>
    /// Destroyed children are left out so that the positions match _tab; a missing strip gives an
    /// empty list.
    /// </summary>
    public override (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip =>
        (Element.Find(Tabs)?.Children.Where(t => !t.Destroyed).Select(t => t.FindChild("按钮")).ToList() ?? [], _tab);

    public void Initialize()
    {
        Element.SetActive(true);
        BindButton("关闭按钮区域/关闭按钮", ClosePopup);

        var tabs = At(Tabs);
        if (tabs == null || Context.Player == null) return;
        DestroyChild(tabs);
        // Set again on each Initialize, so the pop-up opens on this tab whatever was selected
        // before.
        _tab = 5;
        BuildCities(_tab);
        var template = _tabTemplate ??= Layouts.Load("Rows/城市选择类型页签", Screens.Palette);
        for (var i = 0; i < Context.CityCategory.Count; i++)
        {
            var tab = UiElement.Instantiate(template, tabs, i.ToString(CultureInfo.InvariantCulture));
            SetText(tab, "文本", Context.CityCategory[i]);
            Paint(tab, i == _tab);
            // A for loop shares one i between its closures, so without this copy each tab would
            // select the final value of i.
            var k = i;
            Bind(tab, "按钮", () => SelectTab(k));
        }
    }

    private void Paint(UiElement? tab, bool selected)
    {
        if (tab == null) return;
        tab.AddImage().Color = selected ? GamePalette.SelectedRow : GamePalette.PlainRow;
        ElementSetters.SetTextColor(Find(tab, "文本"), selected ? "#FFFFFF" : "#212121");
    }

    private void SelectTab(int k)
    {
        var tabs = At(Tabs);
        // The old tab is unpainted first, while _tab still holds its index. Pressing the tab
        // already shown therefore ends with it painted as selected.
        Paint(tabs?.FindChild(_tab.ToString(CultureInfo.InvariantCulture)), false);
        Paint(tabs?.FindChild(k.ToString(CultureInfo.InvariantCulture)), true);
        _tab = k;
        BuildCities(k);
    }

    private void BuildCities(int k)
    {
        var p = Context.Player;
        var content = At(ListPath);
        if (p == null || content == null) return;
        // Cleared before the open check, so a tab that isn't open shows an empty list with the
        // toast instead of the previous tab's cities.
        DestroyChild(content);
        if (!GameGlobalContext.IsOpenCityTab(k))
        {
            Context.Toast("当前城市尚未开放");
            return;
        }

        var template = _rowTemplate ??= Layouts.Load("Rows/城市选择城市行", Screens.Palette);
        foreach (var city in Context.CitiesOfTab(k))
        {
            var row = UiElement.Instantiate(template, content, city.Code ?? "");
            WriteCity(row, city, p);
            var code = city.Code;
            var tab = k;
            Bind(row, "按钮", () => Move(code, tab));
        }
    }

    /// <summary>The job's mark and the chosen city follow the record (a post taken or left while the list is open).</summary>
    public override void Redraw()
    {
        var p = Context.Player;
        // A closed tab has no rows to update, and leaving quietly here avoids repeating the toast
        // of BuildCities on each redraw.
        if (p == null || !GameGlobalContext.IsOpenCityTab(_tab) || At(ListPath) is not { } content) return;
        foreach (var city in Context.CitiesOfTab(_tab))
            if (content.FindChild(city.Code ?? "") is { Destroyed: false } row) WriteCity(row, city, p);
    }

    private void WriteCity(UiElement row, CityModel city, GameFileModel p)
    {
        // Needs both a current job and a matching city code; a work record with IsWork false adds
        // no mark.
        var working = p.PlayerWorkInfo is { IsWork: true } work && work.CityCode == city.Code;
        SetText(row, "名称", (city.Name ?? "") + (working ? "(在职)" : ""));
        row.AddImage().Color = city.Code == p.CityCode ? GamePalette.SelectedRow : GamePalette.OtherCityRow;
    }

    private void Move(string? code, int k)
    {
        var p = Context.Player;
        if (p == null) return;
        var content = At(ListPath);
        // The old city and its category are read before MoveToCity, because afterwards the record
        // may already hold the new ones.
        var previous = p.CityCode;
        var sameTab = p.CityCategory == k;
        var outcome = Context.MoveToCity(code, k);
        if (!outcome.Ok)
        {
            Show(Context, outcome);
            return;
        }
        // The old city's row is repainted only when it was chosen from this tab.
        if (sameTab && content?.FindChild(previous ?? "") is { } old) old.AddImage().Color = GamePalette.OtherCityRow;
        // Painted after the old row, so choosing the current city again, if accepted, leaves it
        // highlighted. A null code is looked up as an empty name, just as BuildCities named the
        // row.
        if (content?.FindChild(code ?? "") is { } now) now.AddImage().Color = GamePalette.SelectedRow;
        ClosePopup();
    }
}
