using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>"页面/背包面板": equipment and items in the bag.</summary>
public sealed class PageBackpackController : ScreenBehaviour, IPage, IScreen
{
    public static string LayoutName => "背包面板";

    public const int EquipmentTab = 1;
    public const int ItemTab = 2;

    private const string ListPath = "背包区域/内容/Viewport/Content";

    private UiElement? _rowTemplate;

    public PageBackpackController(ScreenServices screens) : base(screens) { }

    /// <summary>The tab last shown.</summary>
    public int ShownTab { get; private set; } = EquipmentTab;

    public void Initialize()
    {
        ShowBackpackList(EquipmentTab);
        BindButton("切换按钮/装备", () => ShowBackpackList(EquipmentTab));
        BindButton("切换按钮/道具", () => ShowBackpackList(ItemTab));
        BindButton("操作区域/出售", SellAll);
        // The list always shows the whole tab, so tidying and paging have nothing to move.
        BindButton("操作区域/整理背包", () => { });
        BindButton("页码区域/上一页", Context.Save);
        BindButton("页码区域/下一页", Context.Save);
    }

    public void ShowBackpackList(int Type)
    {
        var p = Context.Player;
        var content = Element.Find(ListPath);
        if (p == null || content == null) return;
        ShownTab = Type;
        Element.Find("操作区域")?.SetActive(Type == EquipmentTab);
        MarkTab("切换按钮/装备", Type == EquipmentTab);
        MarkTab("切换按钮/道具", Type == ItemTab);

        DestroyChild(content);
        var template = _rowTemplate ??= Layouts.Load("Rows/背包行", Screens.Palette);
        var shown = 0;
        foreach (var entry in p.PlayerBagList ?? Enumerable.Empty<PlayerBagModel>())
        {
            if (entry.Type != Type || entry.IsUsed) continue;
            shown++;
            var row = UiElement.Instantiate(template, content, entry.UniqueCode ?? "");
            var details = row.Find("详情按钮");
            if (Type == EquipmentTab)
            {
                ShowEquipmentRow(row, entry);
                var piece = entry;
                Bind(details, "", () => Context.PopFrm?.PopEquipmentDetailFrm(piece));
            }
            else
            {
                SetText(row, "名称", $"{Context.CatalogueName(entry.Code)}X{entry.Num}");
                SetText(row, "信息", "道具");
                SetPicture(row, "底", null);
                SetPicture(row, "图标", "icons/item/" + entry.Category);
                // Items open nothing; a button that does nothing is better not shown.
                details?.SetActive(false);
            }
        }
        Element.Find("背包区域/空提示")?.SetActive(shown == 0);
    }

    /// <summary>
    /// Follows the record: the same pieces are rewritten where they stand (the list keeps its
    /// scroll behind the detail pop-up); pieces gained, sold or worn rebuild the tab.
    /// </summary>
    public override void Redraw()
    {
        var p = Context.Player;
        var content = Element.Find(ListPath);
        if (p == null || content == null) return;
        var rows = content.Children;
        var i = 0;
        var same = true;
        foreach (var entry in p.PlayerBagList ?? Enumerable.Empty<PlayerBagModel>())
        {
            if (entry.Type != ShownTab || entry.IsUsed) continue;
            if (i >= rows.Count || rows[i].Name != (entry.UniqueCode ?? "") || rows[i].Destroyed) { same = false; break; }
            i++;
        }
        if (!same || i != rows.Count(r => !r.Destroyed))
        {
            ShowBackpackList(ShownTab);
            return;
        }
        foreach (var entry in p.PlayerBagList ?? Enumerable.Empty<PlayerBagModel>())
        {
            if (entry.Type != ShownTab || entry.IsUsed || content.FindChild(entry.UniqueCode ?? "") is not { } row) continue;
            if (ShownTab == EquipmentTab) ShowEquipmentRow(row, entry);
            else SetText(row, "名称", $"{Context.CatalogueName(entry.Code)}X{entry.Num}");
        }
    }

    /// <summary>
    /// Rewrites the row of one piece after the detail pop-up changed it, so the list behind the
    /// pop-up never shows the old level, stars or quality; the rest of the list stays where it is.
    /// </summary>
    public void ShowEquipmentEntry(PlayerBagModel entry)
    {
        if (ShownTab != EquipmentTab || string.IsNullOrEmpty(entry.UniqueCode)) return;
        if (Element.Find(ListPath + "/" + entry.UniqueCode) is { } row) ShowEquipmentRow(row, entry);
    }

    private void ShowEquipmentRow(UiElement row, PlayerBagModel entry)
    {
        var name = row.Find("名称");
        SetPicture(row, "底", "icons/quality/" + Math.Clamp(entry.Quanity, 1, 7));
        SetPicture(row, "图标", "icons/equipment/" + entry.Category);
        ElementSetters.SetText(name, Context.EquipmentShownName(entry));
        ElementSetters.SetTextColor(name, Context.GetEquipmentNameColor(entry.Quanity));
        SetText(row, "信息", $"等级:{entry.Level}  星级:{entry.Star}  {Context.EffectNameOf(entry.Category)}+{GameGlobalContext.ItemFigure(Context.GetEquipmentFinalEffect(entry.Effect, entry.Level, entry.Star))}");
        row.Find("锁定")?.SetActive(entry.Islock);
    }

    private void SellAll()
    {
        var result = Context.SellAllEquipment();
        Context.Toast(result.Message);
        if (result.Ok) ShowBackpackList(EquipmentTab);
    }

    private void MarkTab(string path, bool on)
    {
        var tab = Element.Find(path);
        MarkTab(tab, on, Screens.Palette);
    }
}
