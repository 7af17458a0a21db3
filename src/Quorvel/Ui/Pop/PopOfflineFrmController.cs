using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;

namespace Quorvel.Ui.Pop;

/// <summary>The offline earnings pop-up "离线收益弹出框".</summary>
public sealed class PopOfflineFrmController : ScreenBehaviour, IScreen, IPopup<OfflineModel>
{
    public static string LayoutName => "离线收益弹出框";

    public PopOfflineFrmController(ScreenServices screens) : base(screens) { }

    public AdController Ad => Screens.Ad;

    /// <summary>The offer on show; closing the pop-up discards it.</summary>
    public OfflineModel? Model { get; private set; }

    public void Initialize(OfflineModel model)
    {
        Model = model;
        Element.SetActive(true);

        SetTextAt("奖励内容/离线时间/文本", "离线时间：" + model.OfflineTime);
        // Both lines carry the same label: the second gives the span in game years, months and days.
        SetTextAt("奖励内容/系统时间/文本", "离线时间：" + model.SystemTime);
        SetTextAt("奖励内容/金币/文本", "正常金币收益：" + GameHelper.FormatNumberWithUnit(model.NormalIncome));
        SetTextAt("奖励内容/声望/文本", "正常声望收益：" + GameHelper.FormatNumberWithUnit(model.NormalReputation));

        BindButton("标题区域/关闭按钮", ClosePopup);
        BindButton("按钮区域/普通领取", () => Claim(model, doubled: false));
        BindButton("按钮区域/广告领取", () =>
        {
            if (model.Claimed) return;
            Ad.SetRewardValue("", _ => Claim(model, doubled: true));
            Ad.ShowAd();
        });
    }

    private void Claim(OfflineModel offer, bool doubled)
    {
        if (offer.Claimed || Context.Player == null) return;
        Show(Context, Context.ClaimOffline(offer, doubled));
        // A reward that lands after the pop-up was closed by other means leaves the layer as it is.
        ClosePopup();
    }
}
