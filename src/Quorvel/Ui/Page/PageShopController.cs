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
            var soldOut = limit <= bought;
            var buy = row.Find("购买按钮");
            if (soldOut && buy?.Image != null) buy.Image.Color = Screens.Palette.Resolve("tabOff", buy.Image.Color);
            if (soldOut && row.Find("购买按钮/文本")?.Text is { } buyText) buyText.Color = Screens.Palette.Resolve("muted", buyText.Color);
            var model = good;
            var shop = Type;
            Bind(buy, "", () => Buy(model, shop, limit, bought));
        }
    }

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
