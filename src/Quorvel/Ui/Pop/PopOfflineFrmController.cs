using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;

namespace Quorvel.Ui.Pop;

/// <summary>The offline earnings pop-up "离线收益弹出框".</summary>
public sealed class PopOfflineFrmController : ScreenBehaviour, IScreen
{
    public static string LayoutName => "离线收益弹出框";

    private readonly GameGlobalContext _context;

    public PopOfflineFrmController(GameGlobalContext context, AdController ad)
    {
        _context = context;
        Ad = ad;
    }

    public AdController Ad { get; }

    /// <summary>The offer on show; closing the pop-up discards it.</summary>
    public OfflineModel? Model { get; private set; }

    public void Initialize(OfflineModel model)
    {
        Model = model;
        // Each showing pays its offer at most once, whichever button (or late ad reward) comes first.
        var offer = new Offer(model);
        Element.SetActive(true);

        SetTextAt("奖励内容/离线时间/文本", "离线时间：" + model.OfflineTime);
        // Both lines carry the same label: the second gives the span in game years, months and days.
        SetTextAt("奖励内容/系统时间/文本", "离线时间：" + model.SystemTime);
        SetTextAt("奖励内容/金币/文本", "正常金币收益：" + GameHelper.FormatNumberWithUnit(model.NormalIncome));
        SetTextAt("奖励内容/声望/文本", "正常声望收益：" + GameHelper.FormatNumberWithUnit(model.NormalReputation));

        BindButton("标题区域/关闭按钮", Close);
        BindButton("按钮区域/普通领取", () => Claim(offer, 1, countsAsAdView: false));
        BindButton("按钮区域/广告领取", () =>
        {
            if (offer.Paid) return;
            Ad.SetRewardValue("", _ => Claim(offer, 2, countsAsAdView: true));
            Ad.ShowAd();
        });
    }

    private void Claim(Offer offer, double factor, bool countsAsAdView)
    {
        if (offer.Paid || _context.Player is not { } p) return;
        offer.Paid = true;
        var income = factor * offer.Model.NormalIncome;
        p.Jb += income;
        p.Reputation += factor * offer.Model.NormalReputation;
        _context.Commit();
        _context.Toast("领取收益：" + GameHelper.FormatNumberWithUnit(income));
        if (countsAsAdView)
        {
            _context.AddPlayerRecord(RecordTypeEnum.AdView, 1);
            _context.CheckEventStatus();
            _context.SaveNow();
        }
        Close();
    }

    private void Close()
    {
        // A reward that lands after the layer was closed by other means must not hide whatever the layer shows now.
        if (!Element.ActiveSelf) return;
        Element.SetActive(false);
        Element.Parent?.SetActive(false);
    }

    private sealed class Offer(OfflineModel model)
    {
        public OfflineModel Model { get; } = model;
        public bool Paid { get; set; }
    }
}
