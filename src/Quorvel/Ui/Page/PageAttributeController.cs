/*
 * Shows the player's attributes, worn slots and experience as three lists, with one panel visible
 * at a time. Initialize binds the tabs and builds the three lists up front, so switching a tab
 * just toggles visibility. While drawing, a list stores a text of the figures it showed; Redraw
 * compares that text with the current record to decide what to rebuild. Spending points goes
 * through Context, and a successful spend rebuilds the list concerned.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>"页面/属性面板": attributes, worn slots, experience and skill points.</summary>
public sealed class PageAttributeController : ScreenBehaviour, IPage, IScreen
{
    public static string LayoutName => "属性面板";

    private const string AttrListPath = "属性区域/内容";
    private const string SlotListPath = "装备区域/内容";
    private const string ExpListPath = "技能区域/技能列表/Viewport/Content";

    /// <summary>
    /// The position here is the index that ShowPanel takes and TabStrip reports, so the order must
    /// match what Initialize opens with: 0 is the attribute panel.
    /// </summary>
    private static readonly (string Tab, string Area)[] Panels =
    {
        ("分页/属性", "属性区域"),
        ("分页/装备", "装备区域"),
        ("分页/技能", "技能区域"),
    };

    private int _panel;

    public override (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip => (FindAll(Panels.Select(p => p.Tab)), _panel);

    private UiElement? _attrTemplate;
    private UiElement? _slotTemplate;
    private UiElement? _expTemplate;
    /// <summary>
    /// Null until the matching list has been drawn, which makes the first Redraw after a failed
    /// draw try again.
    /// </summary>
    private string? _shownAttrs;
    private string? _shownExps;
    private string? _shownSlots;

    public PageAttributeController(ScreenServices screens) : base(screens) { }

    public void Initialize()
    {
        Context.PopFrm?.PopSmAttrFrm();
        ShowPanel(0);
        for (var i = 0; i < Panels.Length; i++)
        {
            // The lambda needs its own copy: sharing i, a later press would call ShowPanel(3),
            // which matches no panel and hides all three.
            var index = i;
            BindButton(Panels[i].Tab, () => ShowPanel(index));
        }
        BindButton("属性区域/重置按钮", ResetByAd);
        ShowAttrList();
        ShowEquipmentList();
        ShowExpList();
    }

    /// <summary>
    /// Attributes and experience grow with the months while the page is open, and the detail
    /// pop-up changes what is worn; each list is rebuilt only when what it shows has changed.
    /// </summary>
    public override void Redraw()
    {
        if (Context.Player is not { } p) return;
        if (AttrFigures(p) != _shownAttrs) ShowAttrList();
        if (ExpFigures(p) != _shownExps) ShowExpList();
        if (SlotFigures(p) != _shownSlots) ShowEquipmentList();
    }

    /// <summary>The former name of <see cref="Redraw"/>, kept for the callers that follow growth.</summary>
    public void FollowGrowth() => Redraw();

    /// <summary>
    /// A slot whose piece is found in the bag is described by the piece's figures, otherwise by the
    /// slot's name. Raising piece "a" from level 3 to 4 turns "a:3:…" into "a:4:…", and Redraw
    /// rebuilds the list.
    /// </summary>
    private string SlotFigures(GameFileModel p) => string.Join(",", (p.PlayerEquipmentList ?? new()).Select(s =>
        Context.FindBagEntry(s.Id ?? "") is { } piece ? $"{s.Id}:{piece.Level}:{piece.Star}:{piece.Quanity}:{piece.Effect}" : s.Name ?? ""));

    /// <summary>
    /// Points are floored just as they are displayed, so growth from 4.2 to 4.9 rebuilds nothing
    /// while 4.9 to 5.0 does. A new figure drawn in the rows has to be added here too, or Redraw
    /// won't notice it changing.
    /// </summary>
    private static string AttrFigures(GameFileModel p) =>
        $"{Math.Floor(p.AttrPoint)}|{p.AttrAdCount}|" + string.Join(",", (p.PlayerAttrList ?? new()).Select(a => a.Name + ":" + a.Value));

    private static string ExpFigures(GameFileModel p) =>
        $"{Math.Floor(p.ExpPoint)}|" + string.Join(",", (p.PlayerExpList ?? new()).Select(e => $"{e.Name}:{e.Year}:{e.Month}:{e.Effect}"));

    public void ShowAttrList()
    {
        var p = Context.Player;
        var content = At(AttrListPath);
        if (p == null || content == null) return;
        // Stored after the guard, so a call that found no player or content isn't remembered as
        // drawn.
        _shownAttrs = AttrFigures(p);
        SetTextAt("属性区域/当前属性点", "当前属性点:" + GameGlobalContext.ItemFigure(Math.Floor(p.AttrPoint)));
        SetTextAt("属性区域/重置按钮/文本", $"看广告重置({p.AttrAdCount}/{Config.AttrAdCount})");

        // Old rows are removed before new ones are added; without this, each spent point would
        // append a second copy of the list.
        DestroyChild(content);
        var template = _attrTemplate ??= Layouts.Load("Rows/属性行", Screens.Palette);
        var list = p.PlayerAttrList ?? new List<PlayerAttrModel>();
        for (var i = 0; i < list.Count; i++)
        {
            var attr = list[i];
            var row = UiElement.Instantiate(template, content, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The bonus category and the percent sign below follow from the row's position, not
            // from the attribute's name, so the order of PlayerAttrList matters.
            var bonus = GameGlobalContext.ItemFigure(Context.GetAttrFinalEffect(attr.Value, GameGlobalContext.AttrCategoryOf(i)));
            SetText(row, "名称", $"{attr.Name}:{attr.Value}");
            SetText(row, "加成", GameGlobalContext.AttrBonusIsPercent(i) ? $"(+{bonus}%)" : $"(+{bonus})");
            Bind(row, "加点按钮", () => SpendAttrPoint(attr));
        }
    }

    public void ShowEquipmentList()
    {
        var p = Context.Player;
        var content = At(SlotListPath);
        if (p == null || content == null) return;
        _shownSlots = SlotFigures(p);
        DestroyChild(content);
        var template = _slotTemplate ??= Layouts.Load("Rows/属性装备行", Screens.Palette);
        var slots = p.PlayerEquipmentList ?? new List<PlayerEquipmentModel>();
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var row = UiElement.Instantiate(template, content, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A slot without an id, or whose id is no longer in the bag, gives null and is drawn
            // as a placeholder.
            var piece = string.IsNullOrEmpty(slot.Id) ? null : Context.FindBagEntry(slot.Id);
            var name = Find(row, "名称");
            SetPicture(row, "图标", "icons/equipment/" + slot.Category);
            if (piece == null)
            {
                // The slot keeps the name of the piece last worn; an empty slot reads as the choice it offers.
                ElementSetters.SetText(name, SlotPlaceholder(slot));
                if (name?.Text != null) name.Text.Color = Screens.Palette.Resolve("muted", name.Text.Color);
            }
            else
            {
                ElementSetters.SetText(name, slot.Name);
                var quality = Find(row, "品质");
                quality?.SetActive(true);
                ElementSetters.SetText(quality, Context.GetEquipmentName(piece.Quanity));
                ElementSetters.SetTextColor(quality, Context.GetEquipmentNameColor(piece.Quanity));
                var effect = Find(row, "效果");
                effect?.SetActive(true);
                ElementSetters.SetText(effect, Context.EffectNameOf(slot.Category) + "+" +
                    GameGlobalContext.ItemFigure(Context.GetEquipmentFinalEffect(piece.Effect, piece.Level, piece.Star)));
            }
            // The button keeps the category rather than the piece, so a press looks up what is
            // worn at that moment.
            var category = slot.Category;
            Bind(row, "按钮", () => OpenSlot(category));
        }
    }

    public void ShowExpList()
    {
        var p = Context.Player;
        var content = At(ExpListPath);
        if (p == null || content == null) return;
        _shownExps = ExpFigures(p);
        // The rows' buttons hand this same floored number to SpendExpPoint, so a spend is based on
        // the points the player saw. ExpFigures floors too, hence a new whole point rebuilds the
        // buttons with the new number.
        var shownPoints = Math.Floor(p.ExpPoint);
        SetTextAt("技能区域/技能标题/技能点", "当前技能点:" + GameGlobalContext.ItemFigure(shownPoints));

        DestroyChild(content);
        var template = _expTemplate ??= Layouts.Load("Rows/属性技能行", Screens.Palette);
        var list = p.PlayerExpList ?? new List<PlayerExpModel>();
        for (var i = 0; i < list.Count; i++)
        {
            var exp = list[i];
            var row = UiElement.Instantiate(template, content, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetText(row, "名称/文本", exp.Name);
            SetText(row, "工龄/文本", $"{exp.Year}年/{exp.Month}月");
            SetText(row, "加成/文本", GameGlobalContext.ItemFigure(exp.Effect) + "%");
            Bind(row, "操作/升级", () => SpendExpPoint(exp, shownPoints));
        }
        // The hint lies outside the list content, so clearing the rows doesn't remove it and it
        // must be switched both ways.
        At("技能区域/空提示")?.SetActive(list.Count == 0);
    }

    /// <summary>The reward of the reset ad: every attribute point comes back to spend.</summary>
    public void Ad_OnVedioComplateReward(object obj)
    {
        if (Context.Player == null) return;
        Show(Context, Context.ResetAttrPoints());
        ShowAttrList();
    }

    /// <summary>
    /// Eligibility is checked before the ad is offered, and the reward handler is registered before
    /// the ad is shown. The points are reset in that handler, not here.
    /// </summary>
    private void ResetByAd()
    {
        if (!Show(Context, Context.CanResetAttr())) return;
        Screens.Ad.SetRewardValue("", Ad_OnVedioComplateReward);
        Screens.Ad.ShowAd();
    }

    private void SpendAttrPoint(PlayerAttrModel attr)
    {
        if (Show(Context, Context.SpendAttrPoint(attr))) ShowAttrList();
    }

    private void SpendExpPoint(PlayerExpModel exp, double shownPoints)
    {
        if (Show(Context, Context.SpendExpPoint(exp, shownPoints))) ShowExpList();
    }

    /// <summary>
    /// Opens the detail of the piece worn in the category; an empty slot sends the player to the
    /// bag instead.
    /// </summary>
    private void OpenSlot(int category)
    {
        var piece = Context.WornPiece(category);
        if (piece == null)
        {
            Context.Toast("请先到背包里选择需要穿戴的装备");
            return;
        }
        Context.PopFrm?.PopEquipmentDetailFrm(piece);
    }

    /// <summary>
    /// Walks the three panels so that showing one also hides the others and unmarks their tabs.
    /// </summary>
    private void ShowPanel(int index)
    {
        _panel = index;
        for (var i = 0; i < Panels.Length; i++)
        {
            var on = i == index;
            At(Panels[i].Area)?.SetActive(on);
            var tab = At(Panels[i].Tab);
            MarkTab(tab, on, Screens.Palette);
        }
    }

    /// <summary>
    /// Categories count from 1 while SlotNames counts from 0: category 1 reads SlotNames[0]. A
    /// category outside the range falls back to the slot's own name, or to empty text.
    /// </summary>
    private static string SlotPlaceholder(PlayerEquipmentModel slot) =>
        slot.Category >= 1 && slot.Category <= GameGlobalContext.SlotNames.Length ? GameGlobalContext.SlotNames[slot.Category - 1] : slot.Name ?? "";
}
