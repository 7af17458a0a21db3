using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui;

/// <summary>The home screen "游戏主页": header, information bar, company list, bottom menu and the day clock.</summary>
public sealed class HomeController : ScreenBehaviour
{
    private const string StoreListPath = "产业列表/内容/Viewport/Content";

    /// <summary>The bottom-menu buttons that open a page, with the panel each one shows.</summary>
    private static readonly (string Button, string Panel)[] PageButtons =
    {
        ("底部菜单栏/属性", "属性面板"),
        ("底部菜单栏/背包", "背包面板"),
        ("底部菜单栏/商城", "商城面板"),
        ("底部菜单栏/任务", "任务面板"),
        ("底部菜单栏/雇员", "雇员面板"),
        ("底部菜单栏/理财", "理财面板"),
        ("底部菜单栏/奇遇", "奇遇面板"),
        ("底部菜单栏/系统", "系统面板"),
    };

    // The header is rewritten every second; looking its elements up once keeps that cheap.
    private readonly Dictionary<string, UiElement?> _elements = new(StringComparer.Ordinal);

    private UiElement? _storeTemplate;
    // The company types listed now, in catalogue order: row i shows _storeTypes[i].
    private readonly List<ProfessionModel> _storeTypes = new();
    private int _listedCategory = -1;
    private UiLoop? _clock;
    private UiPalette? _fallbackPalette;
    private bool _shown;

    public HomeController(ScreenServices screens) : base(screens) { }

    public AdController Ad => Screens.Ad;

    /// <summary>While set (window minimised) the day clock does not tick.</summary>
    public bool Paused { get; set; }

    /// <summary>Whether the screen has been shown once and built itself.</summary>
    public bool IsShown => _shown;

    protected internal override void OnEnable()
    {
        ShowFirstTime();
        if (Element.Root == null) return;
        // Every showing starts its own run, which waits a whole second before its first tick.
        // The run of the earlier showing ends here: two runs would make game days pass twice as fast.
        _clock?.Stop();
        _clock = Element.Root.Every(Element, 1f, OnClock);
    }

    protected internal override void Start() => ShowFirstTime();

    private void ShowFirstTime()
    {
        // Shown before a record exists (the start screen has not finished): build on the next showing or tick.
        if (_shown || Context.Player == null || Context.State == 0) return;
        _shown = true;
        CalcOffline();
        InitializedHeader();
    }

    private void OnClock()
    {
        if (Paused) return;
        ShowFirstTime();
        Context.Tick();
    }

    /// <summary>Applies the time away and offers its earnings in the pop-up when there are any.</summary>
    public void CalcOffline()
    {
        if (Context.Player == null) return;
        var model = Context.CalcOffline();
        if (model != null) Context.PopFrm?.PopOfflineFrm(model);
    }

    public void InitializedHeader()
    {
        var p = Context.Player;
        if (p == null) return;
        Context.PopFrm?.PopSmBeginFrm();
        Context.UpdateHomeAttr();
        WriteHeader(p);
        UpdateCityAndProfession();
        WriteInformationBar(p);
        BindButtons();
    }

    /// <summary>Hides every page and every pop-up; the two containers themselves stay as they are.</summary>
    public void CloseAllPage()
    {
        ElementSetters.SetChildActive(Sibling("页面"), false);
        ElementSetters.SetChildActive(Sibling("弹出框"), false);
        HighlightTab("首页");
    }

    public void UpdateCityAndProfession()
    {
        var p = Context.Player;
        if (p == null) return;
        WritePlace(p);
        GetStoreList();
    }

    public override void Redraw()
    {
        var p = Context.Player;
        if (!_shown || p == null || !IsAttached) return;
        WriteHeader(p);
        WriteInformationBar(p);
        WritePlace(p);
        // Another industry lists other companies; otherwise the rows are rewritten where they
        // stand, so the list keeps its scroll.
        if (p.ProfessionCategory != _listedCategory) GetStoreList();
        else At(StoreListPath)?.VirtualList?.Refresh();
    }

    private void WritePlace(GameFileModel p)
    {
        var city = Context.CityList?.FirstOrDefault(c => c.Code == p.CityCode);
        SetTextAt("地区选择栏/城市选择按钮/文本", city?.Name ?? "");
        var categories = Context.ProfessionCategory;
        var index = p.ProfessionCategory - 1;
        // A save from another version may carry an industry this build does not know.
        SetTextAt("地区选择栏/行业选择按钮/文本", index >= 0 && index < categories.Count ? categories[index] : "");
    }

    public void GetStoreList()
    {
        var p = Context.Player;
        var content = At(StoreListPath);
        if (p == null || content == null) return;
        _listedCategory = p.ProfessionCategory;
        var template = _storeTemplate ??= LoadTemplate("Rows/公司行");
        _storeTypes.Clear();
        foreach (var type in Context.ProfessionList ?? Enumerable.Empty<ProfessionModel>())
            if (type.Trade == p.ProfessionCategory) _storeTypes.Add(type);
        UiVirtualList.For(content, template).Show(_storeTypes.Count, i => _storeTypes[i].Code ?? "", BindStoreRow);
    }

    private void BindStoreRow(UiElement row, int index)
    {
        var p = Context.Player;
        if (p == null) return;
        var model = _storeTypes[index];
        WriteStoreRow(row, model, p);
        SetPicture(row, "图标", "icons/industry/" + p.ProfessionCategory);
        Bind(row, "按钮", () => OpenCompany(model));
    }

    /// <summary>
    /// Rewrites one company's row in place after the pop-ups change its job mark, level or star,
    /// so the list shows what changed without being rebuilt (and scrolled back to the top).
    /// </summary>
    public void UpdateStoreRow(string? code)
    {
        var p = Context.Player;
        if (p == null || code == null) return;
        var row = At(StoreListPath)?.FindChild(code);
        var type = Context.ProfessionList?.FirstOrDefault(t => t.Code == code && t.Trade == p.ProfessionCategory);
        if (row == null || type == null) return;
        WriteStoreRow(row, type, p);
    }

    private void WriteStoreRow(UiElement row, ProfessionModel type, GameFileModel p)
    {
        var work = p.PlayerWorkInfo;
        var store = Context.FindStore(p.CityCode, type.Code);
        var worksHere = work is { IsWork: true } && work.CityCode == p.CityCode && work.Profession == type.Trade && work.Code == type.Code;
        var owned = store is { IsOwn: true };
        SetText(row, "名称", (type.Name ?? "") + (worksHere ? "(在职)" : ""));
        SetText(row, "星级/文本", $"{store?.Star ?? 0}星");
        SetText(row, "等级", $"Lv.{store?.Level ?? 0}");
        Find(row, "状态")?.SetActive(owned);
        SetText(row, "按钮/文本", owned ? "管理" : "详情");
    }

    private void OpenCompany(ProfessionModel model)
    {
        var p = Context.Player;
        if (p == null) return;
        // Decided at the press, so a company bought or sold since the list was built opens the right pop-up.
        if (Context.FindStore(p.CityCode, model.Code) is { IsOwn: true }) Context.PopFrm?.PopStoreManageFrm(model);
        else Context.PopFrm?.PopStoreInfoFrm(model);
    }

    private void BindButtons()
    {
        BindMenu("公告栏/福利", () => Context.PopFrm?.PopFlFrm());
        BindMenu("地区选择栏/城市选择按钮", () => Context.PopFrm?.PopCitySelectFrm());
        BindMenu("地区选择栏/行业选择按钮", () => Context.PopFrm?.PopProfessionSelectFrm(1));
        BindMenu("底部菜单栏/首页", () => { });
        foreach (var (button, panel) in PageButtons)
        {
            var name = panel;
            BindMenu(button, () => OpenPage(name));
        }
        BindMenu("底部菜单栏/好友", () => Context.Toast("敬请期待..."));

        // Every page's back button leads home.
        var pages = Sibling("页面");
        if (pages == null) return;
        foreach (var panel in pages.Children) Bind(panel, "标题栏/返回按钮", CloseAllPage);
    }

    // A menu press first closes what is open, so one page or pop-up shows at a time.
    private void BindMenu(string path, Action action) => BindButton(path, () =>
    {
        CloseAllPage();
        action();
    });

    private void OpenPage(string panel)
    {
        var pages = Sibling("页面");
        if (pages == null) return;
        pages.SetActive(true);
        var page = pages.FindChild(panel);
        if (page == null) return;
        page.SetActive(true);
        (page.GetBehaviour<IPage>() ?? throw new InvalidOperationException(panel + " has no page controller to initialise.")).Initialize();
        HighlightTab(panel[..^2]);
    }

    /// <summary>Marks the menu button of what is showing, so the player sees where they are.</summary>
    private void HighlightTab(string tab)
    {
        if (IsAttached) MarkTabs("底部菜单栏", tab, Palette());
    }

    private void WriteHeader(GameFileModel p)
    {
        Text("头部/头部信息/名称", "VIP:" + Context.GetVipLevel().ToString(CultureInfo.InvariantCulture));
        Text("头部/头部信息/详情/金币/文本", "金币:" + GameHelper.FormatNumberWithUnit(p.Jb));
        Text("头部/头部信息/详情/钻石/文本", "钻石:" + GameHelper.FormatNumberWithUnit(p.Zs));
        Text("头部/头部信息/详情/广告卡/文本", "广告卡:" + GameHelper.FormatNumberWithUnit(p.AdCard));
        var age = MathF.Floor(p.AgeSumDays / 360f);
        var maxAge = Math.Floor(Context.GetAttrFinalEffect(Context.AttrValue(2), 2) + Config.MaxAge);
        Text("头部/头部信息/详情/年龄/文本", $"年龄:{GameHelper.Plain(age)}/{GameHelper.Plain(maxAge)}岁");
        Text("头部/头部信息/详情/转世/文本", "重生:" + GameHelper.FormatNumberWithUnit(p.Relive));
        Text("头部/头部信息/详情/声望/文本", "声望:" + GameHelper.FormatNumberWithUnit(Math.Floor(p.JbTotalSpend / 1000 + p.Reputation)));
    }

    private void WriteInformationBar(GameFileModel p)
    {
        var home = p.PlayerHomeAttr ?? new PlayerHomeAttrModel();
        Text("玩家信息栏/详情内容/精力/文本", $"体力:{GameHelper.Plain(Math.Floor(home.Power))}/{GameHelper.Plain(Context.CurrentMaxPower())}");
        Text("玩家信息栏/详情内容/年份/文本", $"年月:{GameHelper.Plain(home.NowYear)}年{GameHelper.Plain(home.NowMonth)}月");
        Text("玩家信息栏/详情内容/季节/文本", $"季节:{home.Season}({GameHelper.Plain(home.NowDay)}天)");
        ElementSetters.SetFill(At("玩家信息栏/详情内容/季节/进度"), p.CurrentSeconds / Math.Max(1, Context.FinalDaySeconds));
        ElementSetters.SetFill(At("玩家信息栏/详情内容/精力/进度"), home.Power / Math.Max(1, Context.CurrentMaxPower()));
        Text("玩家信息栏/详情内容/净收入/文本", "净收入:" + GameHelper.FormatNumberWithUnit(home.NetIncome) + "/日");
        Text("玩家信息栏/详情内容/总收入/文本", "总收入:" + GameHelper.FormatNumberWithUnit(home.TotalIncome) + "/日");
        Text("玩家信息栏/详情内容/总支出/文本", "总支出:" + GameHelper.FormatNumberWithUnit(home.TotalPay) + "/日");
        Text("玩家信息栏/详情内容/公司数量/文本", $"公司数量:{GameHelper.Plain(home.CompanyNum)}");
        var capacity = Context.AttrValue(7) + Config.ManagerBasePoint;
        Text("玩家信息栏/详情内容/员工数量/文本",
            $"员工数量:{GameHelper.FormatNumberWithUnit(home.EmployeesNum)}({GameHelper.Plain(p.ManagerPoint)}/{GameHelper.Plain(capacity)})");
        Text("玩家信息栏/详情内容/企业凝聚力/文本", $"企业凝聚力:{GameHelper.Plain(home.CompanyFocus)}%");
    }

    private void Text(string path, string text)
    {
        if (!_elements.TryGetValue(path, out var element))
        {
            element = At(path);
            _elements[path] = element;
        }
        ElementSetters.SetText(element, text);
    }

    /// <summary>Pages and pop-ups are siblings of the home screen.</summary>
    private UiElement? Sibling(string name) => IsAttached ? Element.Parent?.FindChild(name) : null;

    private UiElement LoadTemplate(string name) => Layouts.Load(name, Palette());

    private UiPalette Palette()
    {
        var palette = Element.Root?.Palette;
        return palette != null && palette.TryGet("panel", out _) ? palette : _fallbackPalette ??= GamePalette.Create();
    }

}
