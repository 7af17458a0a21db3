using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>"页面/商城面板": the diamond and ad-card shops.</summary>
public sealed class PageShopController : ScreenBehaviour, IPage, IScreen
{
    public static string LayoutName => "商城面板";

    private const string ListPath = "商品区域/内容/Viewport/Content";

    private UiElement? _rowTemplate;

    public PageShopController(ScreenServices screens) : base(screens) { }

    /// <summary>The shop kind last shown: 1 diamonds, 2 ad cards.</summary>
    public int ShownShop { get; private set; } = GameGlobalContext.DiamondShop;

    public override (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip =>
        (FindAll(["切换按钮/钻石商城", "切换按钮/广告卡商城"]), ShownShop == GameGlobalContext.AdCardShop ? 1 : 0);

    public void Initialize()
    {
        ShowGoodsList(GameGlobalContext.DiamondShop);
        BindButton("切换按钮/钻石商城", () => ShowGoodsList(GameGlobalContext.DiamondShop));
        BindButton("切换按钮/广告卡商城", () => ShowGoodsList(GameGlobalContext.AdCardShop));
    }

    public void ShowGoodsList(int Type)
    {
        var content = At(ListPath);
        if (Context.Player == null || content == null) return;
        ShownShop = Type;
        MarkTab("切换按钮/钻石商城", Type == GameGlobalContext.DiamondShop);
        MarkTab("切换按钮/广告卡商城", Type == GameGlobalContext.AdCardShop);

        DestroyChild(content);
        var template = _rowTemplate ??= Layouts.Load("Rows/商城行", Screens.Palette);
        foreach (var good in Context.ShopGoods(Type))
            WriteRow(UiElement.Instantiate(template, content, good.Code ?? ""), good, Type);
    }

    /// <summary>
    /// Each row follows the record where it stands: a purchase elsewhere, a VIP level gained or
    /// the daily reset at midnight (which empties the purchase history) change its count and limit.
    /// </summary>
    public override void Redraw()
    {
        if (Context.Player == null || At(ListPath) is not { } content) return;
        var goods = Context.ShopGoods(ShownShop).ToList();
        var rows = content.Children.Where(c => !c.Destroyed).ToList();
        if (rows.Count != goods.Count)
        {
            ShowGoodsList(ShownShop);
            return;
        }
        for (var i = 0; i < goods.Count; i++)
        {
            if (rows[i].Name != (goods[i].Code ?? ""))
            {
                ShowGoodsList(ShownShop);
                return;
            }
            WriteRow(rows[i], goods[i], ShownShop);
        }
    }

    private void WriteRow(UiElement row, ShopModel good, int shop)
    {
        var bought = Context.ShopTodayPurchases(good.Code, shop);
        var limit = Context.ShopDailyLimit(good, shop);
        SetText(row, "名称/文本", good.Name);
        SetText(row, "数量", "X1");
        SetText(row, "限购", $"限购({bought}/{GameGlobalContext.ItemFigure(limit)})");
        SetText(row, "购买按钮/文本", "价格:" + GameGlobalContext.ItemFigure(GameGlobalContext.ShopPrice(good, shop)));
        SetPicture(row, "图标", GoodPicture(good.Category));
        SetPicture(row, "购买按钮/货币", shop == GameGlobalContext.DiamondShop ? "icons/header/diamond" : "icons/header/adcard");
        var soldOut = limit <= bought;
        var buy = Find(row, "购买按钮");
        var plain = Find(_rowTemplate, "购买按钮");
        // Painted from the template's colours both ways, so a row the new day offers again looks as it did.
        if (buy?.Image != null && plain?.Image is { } plainImage)
            buy.Image.Color = soldOut ? Screens.Palette.Resolve("tabOff", plainImage.Color) : plainImage.Color;
        if (Find(row, "购买按钮/文本")?.Text is { } buyText && Find(plain, "文本")?.Text is { } plainText)
            buyText.Color = soldOut ? Screens.Palette.Resolve("muted", plainText.Color) : plainText.Color;
        // Judged by what the row shows now: a trial VIP that runs out between two redraws does
        // not take back a purchase the row still offers.
        Bind(buy, "", () => Buy(good, shop, limit, bought));
    }

    /// <summary>The picture of a good by its reward kind: what it gives, or its chest.</summary>
    public static string? GoodPicture(int category) => category switch
    {
        1 => "icons/header/gold",
        2 => "icons/shop/exp",
        3 => "icons/header/fame",
        4 => "icons/shop/attrpoint",
        >= 5 and <= 10 => "icons/equipment/" + (category - 4).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= 11 and <= 15 => "icons/item/" + category.ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= 16 and <= 19 => "icons/shop/chest" + category.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>Grants the reward of a good's kind and shows what it gave.</summary>
    public void GetGoodsByCategory(int Category) => Show(Context, ActionOutcome.Done(Context.GetGoodsByCategory(Category)));

    private void Buy(ShopModel good, int shop, double limit, int bought)
    {
        // The row is rewritten by the redraw that follows the press.
        if (Show(Context, Context.BuyShopGood(good, shop, limit, bought))) Sounds.Play(SoundCue.Purchase);
    }

    private void MarkTab(string path, bool on)
    {
        var tab = At(path);
        MarkTab(tab, on, Screens.Palette);
    }
}
