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

    public void Initialize()
    {
        ShowGoodsList(GameGlobalContext.DiamondShop);
        BindButton("切换按钮/钻石商城", () => ShowGoodsList(GameGlobalContext.DiamondShop));
        BindButton("切换按钮/广告卡商城", () => ShowGoodsList(GameGlobalContext.AdCardShop));
    }

    public void ShowGoodsList(int Type)
    {
        var content = Element.Find(ListPath);
        if (Context.Player == null || content == null) return;
        ShownShop = Type;
        MarkTab("切换按钮/钻石商城", Type == GameGlobalContext.DiamondShop);
        MarkTab("切换按钮/广告卡商城", Type == GameGlobalContext.AdCardShop);

        DestroyChild(content);
        var template = _rowTemplate ??= Layouts.Load("Rows/商城行", Screens.Palette);
        foreach (var good in Context.ShopGoods(Type))
        {
            var row = UiElement.Instantiate(template, content, good.Code ?? "");
            var bought = Context.ShopTodayPurchases(good.Code, Type);
            var limit = Context.ShopDailyLimit(good, Type);
            SetText(row, "名称/文本", good.Name);
            SetText(row, "数量", "X1");
            SetText(row, "限购", $"限购({bought}/{GameGlobalContext.ItemFigure(limit)})");
            SetText(row, "购买按钮/文本", "价格:" + GameGlobalContext.ItemFigure(GameGlobalContext.ShopPrice(good, Type)));
            SetPicture(row, "图标", GoodPicture(good.Category));
            SetPicture(row, "购买按钮/货币", Type == GameGlobalContext.DiamondShop ? "icons/header/diamond" : "icons/header/adcard");
            var soldOut = limit <= bought;
            var buy = row.Find("购买按钮");
            if (soldOut && buy?.Image != null) buy.Image.Color = Screens.Palette.Resolve("tabOff", buy.Image.Color);
            if (soldOut && row.Find("购买按钮/文本")?.Text is { } buyText) buyText.Color = Screens.Palette.Resolve("muted", buyText.Color);
            var model = good;
            var shop = Type;
            Bind(buy, "", () => Buy(model, shop, limit, bought));
        }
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
    public void GetGoodsByCategory(int Category) => Context.Toast(Context.GetGoodsByCategory(Category));

    private void Buy(ShopModel good, int shop, double limit, int bought)
    {
        var result = Context.BuyShopGood(good, shop, limit, bought);
        Context.Toast(result.Message);
        Sounds.Play(result.Ok ? SoundCue.Purchase : SoundCue.Refuse);
        if (result.Ok) ShowGoodsList(shop);
    }

    private void MarkTab(string path, bool on)
    {
        var tab = Element.Find(path);
        MarkTab(tab, on, Screens.Palette);
    }
}
