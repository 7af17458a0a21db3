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
    private UiVirtualList? _list;
    // The entries of the shown tab, in bag order: row i shows _shown[i].
    private readonly List<PlayerBagModel> _shown = new();
    private UiColor _nameColor;
    private BagShape _shownShape;

    public PageBackpackController(ScreenServices screens) : base(screens) { }

    /// <summary>The tab last shown.</summary>
    public int ShownTab { get; private set; } = EquipmentTab;

    public override (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip =>
        (FindAll(["切换按钮/装备", "切换按钮/道具"]), ShownTab == ItemTab ? 1 : 0);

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
        var content = At(ListPath);
        if (p == null || content == null) return;
        ShownTab = Type;
        At("操作区域")?.SetActive(Type == EquipmentTab);
        MarkTab("切换按钮/装备", Type == EquipmentTab);
        MarkTab("切换按钮/道具", Type == ItemTab);

        var template = _rowTemplate ??= Layouts.Load("Rows/背包行", Screens.Palette);
        _nameColor = template.Find("名称")?.Text?.Color ?? default;
        _shown.Clear();
        foreach (var entry in p.PlayerBagList ?? Enumerable.Empty<PlayerBagModel>())
            if (entry.Type == Type && !entry.IsUsed) _shown.Add(entry);
        _shownShape = Shape(p);
        _list = UiVirtualList.For(content, template);
        _list.Show(_shown.Count, i => _shown[i].UniqueCode ?? "", BindRow);
        At("背包区域/空提示")?.SetActive(_shown.Count == 0);
    }

    // Rows are reused across tabs and scrolling, so every row writes all that a tab changes.
    private void BindRow(UiElement row, int index)
    {
        var entry = _shown[index];
        var details = Find(row, "详情按钮");
        if (ShownTab == EquipmentTab)
        {
            ShowEquipmentRow(row, entry);
            details?.SetActive(true);
            Bind(details, "", () => Context.PopFrm?.PopEquipmentDetailFrm(entry));
        }
        else
        {
            SetText(row, "名称", $"{Context.CatalogueName(entry.Code)}X{entry.Num}");
            if (Find(row, "名称")?.Text is { } name) name.Color = _nameColor;
            SetText(row, "信息", "道具");
            SetPicture(row, "底", null);
            SetPicture(row, "图标", "icons/item/" + entry.Category);
            Find(row, "锁定")?.SetActive(false);
            // Items open nothing; a button that does nothing is better not shown.
            details?.SetActive(false);
        }
    }

    /// <summary>
    /// Follows the record: the same pieces are rewritten where they stand (the list keeps its
    /// scroll behind the detail pop-up); pieces gained, sold or worn rebuild the tab.
    /// </summary>
    public override void Redraw()
    {
        var p = Context.Player;
        if (p == null || _list == null || At(ListPath) is not { } content || content.VirtualList != _list) return;
        // The rules add pieces at the end, remove them, and wear or take them off through the
        // slots; while none of that moved, the tab holds the same entries and the walk of a
        // large bag (a cache miss per entry) is skipped.
        var bag = p.PlayerBagList;
        var shape = Shape(p);
        var i = _shown.Count;
        var same = shape == _shownShape;
        if (!same)
        {
            i = 0;
            same = true;
            for (var k = 0; bag != null && k < bag.Count; k++)
            {
                var entry = bag[k];
                if (entry.Type != ShownTab || entry.IsUsed) continue;
                if (i >= _shown.Count || !ReferenceEquals(_shown[i], entry)) { same = false; break; }
                i++;
            }
            if (same && i == _shown.Count) _shownShape = shape;
        }
        if (!same || i != _shown.Count)
        {
            ShowBackpackList(ShownTab);
            return;
        }
        _list.Refresh();
    }

    /// <summary>
    /// Rewrites the row of one piece after the detail pop-up changed it, so the list behind the
    /// pop-up never shows the old level, stars or quality; the rest of the list stays where it is.
    /// </summary>
    public void ShowEquipmentEntry(PlayerBagModel entry)
    {
        if (ShownTab != EquipmentTab || string.IsNullOrEmpty(entry.UniqueCode)) return;
        // Only a built row shows anything; the others are written when they come into view.
        if (At(ListPath)?.FindChild(entry.UniqueCode) is { } row) ShowEquipmentRow(row, entry);
    }

    private void ShowEquipmentRow(UiElement row, PlayerBagModel entry)
    {
        var name = Find(row, "名称");
        SetPicture(row, "底", "icons/quality/" + Math.Clamp(entry.Quanity, 1, 7));
        SetPicture(row, "图标", "icons/equipment/" + entry.Category);
        ElementSetters.SetText(name, Context.EquipmentShownName(entry));
        ElementSetters.SetTextColor(name, Context.GetEquipmentNameColor(entry.Quanity));
        SetText(row, "信息", $"等级:{entry.Level}  星级:{entry.Star}  {Context.EffectNameOf(entry.Category)}+{GameGlobalContext.ItemFigure(Context.GetEquipmentFinalEffect(entry.Effect, entry.Level, entry.Star))}");
        Find(row, "锁定")?.SetActive(entry.Islock);
    }

    private void SellAll()
    {
        if (Show(Context, Context.SellAllEquipment())) ShowBackpackList(EquipmentTab);
    }

    // What the shown tab's entries depend on, in a few reads: the bag's list, its length, its
    // two ends and the pieces worn in the slots.
    private static BagShape Shape(GameFileModel p)
    {
        var bag = p.PlayerBagList;
        var worn = 17;
        foreach (var slot in p.PlayerEquipmentList ?? Enumerable.Empty<PlayerEquipmentModel>())
            worn = worn * 31 + (slot.Id?.GetHashCode(StringComparison.Ordinal) ?? 0);
        return new BagShape(bag, bag?.Count ?? 0, bag is { Count: > 0 } ? bag[0] : null, bag is { Count: > 0 } ? bag[^1] : null, worn);
    }

    private readonly record struct BagShape(List<PlayerBagModel>? Bag, int Count, PlayerBagModel? First, PlayerBagModel? Last, int Worn);

    private void MarkTab(string path, bool on)
    {
        var tab = At(path);
        MarkTab(tab, on, Screens.Palette);
    }
}
