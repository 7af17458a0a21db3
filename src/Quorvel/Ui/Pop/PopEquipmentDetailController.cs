/*
 * Shows one bag entry with its figures, prices and lock state, and runs the actions on it.
 * Initialize stores the entry and binds the buttons; each action passes that entry to the context,
 * which returns an outcome to show. Refining and upgrading go through Act and leave the pop-up
 * open, as does locking, while wearing closes it and selling closes it only on success. ShowTexts
 * writes the figures from the entry's current values, both on opening and after a change.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;

namespace Quorvel.Ui.Pop;

/// <summary>"装备详情弹出框": one bag entry and its actions.</summary>
public sealed class PopEquipmentDetailController : ScreenBehaviour, IScreen, IPopup<PlayerBagModel>
{
    public static string LayoutName => "装备详情弹出框";

    public PopEquipmentDetailController(ScreenServices screens) : base(screens) { }

    /// <summary>The entry shown; every action changes it in place.</summary>
    public PlayerBagModel? ThisEquipmentDetail { get; private set; }

    public void Initialize(PlayerBagModel item)
    {
        // The button handlers read this property when clicked, so opening the pop-up for another
        // entry redirects them too.
        ThisEquipmentDetail = item;
        Element.SetActive(true);
        ShowTexts(item);
        BindButton("关闭/关闭按钮", ClosePopup);
        BindButton("属性/品质/按钮", () => Act(Context.RefineEquipment, refine: true));
        BindButton("属性/等级/按钮", () => Act(Context.UpgradeEquipment, refreshWorn: true, levelUp: true));
        BindButton("属性/星级/按钮", () => Act(Context.UpgradeStarEquipment, refreshWorn: true, levelUp: true));
        BindButton("操作按钮/穿戴", ToggleWear);
        BindButton("操作按钮/锁定", ToggleLock);
        BindButton("操作按钮/出售", Sell);
    }

    /// <summary>The piece's figures follow the record while it is in the bag (an upkeep at the month's end, an upgrade elsewhere).</summary>
    public override void Redraw()
    {
        // An entry no longer in the bag, after a sale for instance, keeps the texts it last had.
        if (ThisEquipmentDetail is { } item && Context.Player?.PlayerBagList?.Contains(item) == true) ShowTexts(item);
    }

    private void ShowTexts(PlayerBagModel item)
    {
        var c = Context;
        var quality = c.GetEquipmentName(item.Quanity);
        var title = At("标题/名称");
        ElementSetters.SetText(title, quality + c.CatalogueName(item.Code));
        ElementSetters.SetTextColor(title, c.GetEquipmentNameColor(item.Quanity));
        ShowLock(item);
        SetTextAt("属性/品质/文本", "品质:" + quality);
        SetTextAt("属性/品质/花费", "洗练石:" + GameGlobalContext.RefineCost(item));
        SetTextAt("属性/等级/文本", "等级:" + item.Level);
        SetTextAt("属性/等级/花费", "钻石:" + GameGlobalContext.ItemFigure(GameGlobalContext.UpgradeCost(item)));
        SetTextAt("属性/星级/文本", "星级:" + item.Star);
        SetTextAt("属性/星级/花费", "钻石:" + GameGlobalContext.ItemFigure(GameGlobalContext.UpgradeStarCost(item)));
        SetTextAt("属性/效果/文本", $"增加{c.EffectNameOf(item.Category)}:{GameGlobalContext.ItemFigure(c.GetEquipmentFinalEffect(item.Effect, item.Level, item.Star))}");
        SetTextAt("属性/消耗/文本", $"损耗:{GameGlobalContext.ItemFigure(item.Lost)}%/月");
        SetTextAt("属性/价值/文本", "价值:" + GameGlobalContext.ItemFigure(c.EquipmentValue(item)));
        SetTextAt("属性/价值/花费", $"出售价:{GameGlobalContext.ItemFigure(Config.EquipmentOldSoldRate)}%");
        SetTextAt("操作按钮/穿戴/文本", item.IsUsed ? "卸下" : "穿戴");
    }

    /// <summary>
    /// Kept apart from ShowTexts so that ToggleLock can rewrite the lock's words and colours alone.
    /// The current colour is passed to Resolve as its second argument.
    /// </summary>
    private void ShowLock(PlayerBagModel item)
    {
        SetTextAt("标题/锁定状态/文本", item.Islock ? "已锁定" : "未锁定");
        SetTextAt("操作按钮/锁定/文本", item.Islock ? "解锁" : "锁定");
        var badge = At("标题/锁定状态");
        if (badge?.Image != null) badge.Image.Color = Screens.Palette.Resolve(item.Islock ? "dangerFill" : "field", badge.Image.Color);
        var badgeText = At("标题/锁定状态/文本");
        if (badgeText?.Text != null) badgeText.Text.Color = Screens.Palette.Resolve(item.Islock ? "buttonText" : "muted", badgeText.Text.Color);
    }

    /// <summary>
    /// Runs one paid change on the entry shown. When Show returns false, the method stops before
    /// the sound and leaves the texts as they are.
    /// </summary>
    private void Act(Func<PlayerBagModel, ActionOutcome> action, bool refine = false, bool refreshWorn = false, bool levelUp = false)
    {
        if (ThisEquipmentDetail is not { } item) return;
        if (!Show(Context, action(item))) return;
        if (levelUp) Sounds.Play(SoundCue.LevelUp);
        // A refine opens the piece anew: its quality, colour and every figure may have changed.
        if (refine) Initialize(item);
        else ShowTexts(item);
    }

    private void ToggleWear()
    {
        if (ThisEquipmentDetail is not { } item) return;
        var result = Context.ToggleWearEquipment(item);
        // The label is read from the entry after the call, so it gives the state the entry now
        // has, whether or not the toggle succeeded.
        SetTextAt("操作按钮/穿戴/文本", item.IsUsed ? "卸下" : "穿戴");
        Show(Context, result);
        // Closes on any outcome, unlike Sell, which needs a successful one.
        ClosePopup();
    }

    private void ToggleLock()
    {
        if (ThisEquipmentDetail is not { } item) return;
        var result = Context.ToggleLockEquipment(item);
        // The lock state is drawn again before the outcome is shown, because the pop-up stays
        // open.
        ShowLock(item);
        Show(Context, result);
    }

    private void Sell()
    {
        if (ThisEquipmentDetail is not { } item) return;
        if (Show(Context, Context.SellEquipment(item))) ClosePopup();
    }
}
