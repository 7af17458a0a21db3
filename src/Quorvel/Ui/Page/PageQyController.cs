using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>"页面/奇遇面板": adventures.</summary>
public sealed class PageQyController : ScreenBehaviour, IPage, IScreen
{
    public static string LayoutName => "奇遇面板";

    public const int PictureCount = 8;

    private UiLoop? _countdown;

    public PageQyController(ScreenServices screens) : base(screens) { }

    public AdController Ad => Screens.Ad;

    /// <summary>Seconds left in the countdown; 0 when no travel runs.</summary>
    public int FinalSecond { get; private set; }

    /// <summary>The running travel was paid by a watched ad.</summary>
    public bool IsAd { get; private set; }

    public void Initialize()
    {
        Context.PopFrm?.PopSmQyFrm();
        SetTextAt("详情/描述/文本", GameGlobalContext.QyIntro);
        GetDetail();
    }

    protected internal override void OnEnable()
    {
        // The kit pauses the loop while the page is hidden, so one loop serves every showing;
        // each showing still waits a whole second before the countdown moves on.
        if (_countdown is { IsRunning: true })
        {
            _countdown.Elapsed = 0;
            return;
        }
        if (Element.Root == null) return;
        _countdown = Element.Root.Every(Element, 1f, UpdateQySecond);
    }

    public void GetDetail()
    {
        if (Context.Player == null) return;
        var picture = At("背景板/背景图")?.AddImage();
        if (picture != null) picture.Picture = "主页/city/city" + Context.Random.Next(1, PictureCount + 1).ToString(CultureInfo.InvariantCulture);
        Redraw();
        if (FinalSecond > 0) ShowCountdown();
        BindButton("详情/按钮区域/广告游历", AdTravel);
        BindButton("详情/按钮区域/金币游历", GoldTravel);
    }

    /// <summary>
    /// The stage, the day's ad travels (reset at midnight) and the gold price follow the record;
    /// a running countdown's text is the countdown's own.
    /// </summary>
    public override void Redraw()
    {
        if (Context.Player is not { } p) return;
        SetTextAt("详情/关卡", $"当前关卡:{p.QyCheckPoint}");
        ShowAdButton();
        if (FinalSecond <= 0) ShowGoldButton();
    }

    /// <summary>One second of the countdown; the travel settles when it reaches 0.</summary>
    public void UpdateQySecond()
    {
        if (FinalSecond <= 0) return;
        ShowCountdown();
        FinalSecond -= 1;
        if (FinalSecond == 0) DealQyResult();
    }

    public void DealQyResult()
    {
        if (Context.Player == null) return;
        var isAd = IsAd;
        var outcome = Context.DealQyResult(isAd);
        // The travel ends on the countdown, not on a press: the other screens hear of it here.
        Context.AnnounceChange();
        if (!Show(Context, outcome))
        {
            // The travel is over either way; an unpaid one leaves the gold button as it was.
            ShowGoldButton();
            return;
        }
        Sounds.Play(SoundCue.Travel);
        SetTextAt("详情/描述/文本", outcome.Value.Greeting);
        if (isAd) ShowAdButton();
        else ShowGoldButton();
        IsAd = false;
        Context.Toast("获得了" + outcome.Value.RewardText);
        GetDetail();
    }

    /// <summary>The watched ad starts the countdown of an ad travel.</summary>
    public void Ad_OnVedioComplateReward(object obj)
    {
        IsAd = true;
        FinalSecond = 3;
        Context.QyAdWatched();
    }

    private void AdTravel()
    {
        if (!Show(Context, Context.CheckAdTravel(FinalSecond > 0))) return;
        Ad.SetRewardValue("", Ad_OnVedioComplateReward);
        Ad.ShowAd();
    }

    private void GoldTravel()
    {
        if (!Show(Context, Context.CheckGoldTravel(FinalSecond > 0))) return;
        IsAd = false;
        FinalSecond = 3;
    }

    private void ShowAdButton() =>
        ElementSetters.SetText(At("详情/按钮区域/广告游历/文本"),
            $"游历（{Context.Player?.QyAdCount ?? 0}/{GameHelper.Plain(Context.QyAdLimit())}）");

    private void ShowGoldButton()
    {
        SetTextAt("详情/按钮区域/金币游历/文本", "游历（金币:" + GameHelper.FormatNumberWithUnit(Context.GetQySpend()) + "）");
        ElementSetters.SetFill(At("详情/按钮区域/金币游历/倒计时条"), 0, show: false);
    }

    private void ShowCountdown()
    {
        SetTextAt("详情/按钮区域/金币游历/文本", $"游历中...（倒计时:{FinalSecond}）");
        ElementSetters.SetFill(At("详情/按钮区域/金币游历/倒计时条"), FinalSecond / (double)TravelSeconds);
    }

    // The countdown every travel starts from.
    private const int TravelSeconds = 3;

}
