using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Services;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>"页面/系统面板": gift codes, the chat group and rating.</summary>
public sealed class PageSystemController : ScreenBehaviour, IPage, IScreen
{
    public static string LayoutName => "系统面板";

    public const string CodeFieldPath = "系统内容/兑换输入框/兑换码";
    public const string RatingButtonPath = "系统内容/好评/好评按钮";
    public const string AudioButtonPath = "标题栏/声音按钮";
    public const string AudioOn = "声音：开";
    public const string AudioOff = "声音：关";
    public const string LoginNeeded = "兑换失败：请先登录账号";

    private IGiftCodeService? _defaultService;

    public PageSystemController(ScreenServices screens) : base(screens) { }

    private IGiftCodeService GiftCodes =>
        Screens.App.GiftCodes ?? (_defaultService ??= GiftCodeService.CreateDefault(Context.Settings, Context.Random, Context.Log));

    public void Initialize()
    {
        BindButton("系统内容/兑换/兑换按钮", Redeem);
        if (Element.Find(CodeFieldPath)?.Input is { } field) field.Keys = GiftCodeKeys(Context.Settings);
        BindButton("系统内容/加群/加群按钮", JoinGroup);
        BindButton(RatingButtonPath, Rate);
        SystemOptionsButtons.Bind(Element, Context, () => Popups, BindButton);
        BindButton(AudioButtonPath, ToggleAudio);
        ShowAudio();
        // Dressed as done only when the page is built: a claim made on this showing keeps its
        // button, which answers that the reward was taken.
        if (Context.Player is { IsGetGood: true } && At(RatingButtonPath) is { } rating)
        {
            if (rating.Button != null) rating.Button.Interactable = false;
            SetText(rating, "文本", "好评已完成");
            ElementSetters.SetTextColor(Find(rating, "文本"), "#F81507");
        }
    }

    /// <summary>The audio switch follows the record (F-keys and the settings reach it too).</summary>
    public override void Redraw() => ShowAudio();

    /// <summary>
    /// What the on-screen keyboard offers for a gift code: the characters of the game's own codes,
    /// then the letters and digits the service's codes are made of.
    /// </summary>
    public static string GiftCodeKeys(GameSettings settings) =>
        settings.GoldGiftCode + settings.DiamondGiftCode + settings.NewcomerGiftCode + "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private void Redeem()
    {
        var val = At(CodeFieldPath)?.Input?.Value ?? "";
        if (string.IsNullOrWhiteSpace(val))
        {
            Context.Toast("请输入兑换码");
            return;
        }
        if (!GetLocalGift(val)) _ = StartRequest(val);
    }

    /// <summary>Redeems a built-in code and shows what it gave or why not; false when the code is not built in.</summary>
    public bool GetLocalGift(string val)
    {
        if (Context.Player == null) return true;
        if (Context.RedeemBuiltInCode(val) is not { } outcome) return false;
        if (!Show(Context, outcome)) return true;
        if (At(CodeFieldPath)?.Input is { } field) field.Value = "";
        Context.Toast("获得" + outcome.Value + "!");
        return true;
    }

    /// <summary>
    /// Sends a code to the store platform's service; the reply is applied on the frame loop.
    /// Without a logged-in account there is no character to redeem for, so nothing is sent.
    /// </summary>
    public Task StartRequest(string giftCode)
    {
        var openId = Context.TapTapLogin?.OpenId;
        if (string.IsNullOrWhiteSpace(openId))
        {
            Context.Toast(LoginNeeded);
            return Task.CompletedTask;
        }

        var done = new TaskCompletionSource();
        var frame = Element.Root?.Dispatcher;
        Task<GiftCodeReply> request;
        try
        {
            request = GiftCodes.StartRequest(giftCode, openId);
        }
        catch (Exception e)
        {
            Context.Log.LogWarning(e, "API request failed: {Message}", e.Message);
            request = Task.FromResult(GiftCodeReply.Failed());
        }
        request.ContinueWith(t =>
        {
            var reply = t.IsCompletedSuccessfully ? t.Result : GiftCodeReply.Failed();
            void Finish()
            {
                try { ApplyReply(reply); }
                finally { done.TrySetResult(); }
            }
            if (frame == null) Finish();
            else frame.Post(_ => Finish(), null);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    private void ApplyReply(GiftCodeReply reply)
    {
        if (Context.Player == null) return;
        if (!reply.Success)
        {
            Context.Toast("兑换失败：" + (string.IsNullOrWhiteSpace(reply.Message) ? "请检查输入兑换码" : reply.Message));
            return;
        }
        Context.ApplyGiftItems(reply.Items);
        // A reply is no press: the other screens hear of the gift here.
        Context.AnnounceChange();
        Context.Toast("兑换成功");
    }

    // The switch lives in the record, so a save carries the player's choice to the next start;
    // it says what is heard, the settings pop-up's effects and music included.
    private void ToggleAudio()
    {
        if (Context.Player == null) return;
        SettingsActions.ToggleSound(Context, Screens.App);
        ShowAudio();
    }

    private void ShowAudio() => SetTextAt(AudioButtonPath + "/文本", SettingsActions.SoundHeard(Context) ? AudioOn : AudioOff);

    /// <summary>What a link button says when the settings give it no address.</summary>
    public const string NoLinkToast = "未配置链接";

    private void JoinGroup()
    {
        var link = Context.Settings.GroupDeepLink;
        if (string.IsNullOrWhiteSpace(link))
        {
            Context.Toast(NoLinkToast);
            return;
        }
        if (!Screens.App.Platform.OpenUrl(link, out var error))
            Context.Log.LogWarning("The chat group could not be opened: {Error}", error);
    }

    private void Rate()
    {
        var p = Context.Player;
        if (p == null) return;
        if (p.IsGetGood)
        {
            Context.Toast(GameGlobalContext.RatingAlreadyClaimed);
            return;
        }
        var label = At(RatingButtonPath + "/文本");
        string next;
        if ((label?.Text?.Value ?? "").Contains("领取", StringComparison.Ordinal))
        {
            if (!Context.ClaimRatingReward().Ok) return;
            Context.Toast("获得钻石：3000");
            next = "好评已完成";
        }
        else
        {
            var link = Context.Settings.StoreDeepLink;
            if (string.IsNullOrWhiteSpace(link))
            {
                Context.Toast(NoLinkToast);
                return;
            }
            if (!OpenExternalApp(link)) return;
            next = "领取3000钻石?";
        }
        ElementSetters.SetText(label, next);
    }

    /// <summary>Opens an address in whichever program handles it; false when none could.</summary>
    public bool OpenExternalApp(string url)
    {
        if (Screens.App.Platform.OpenUrl(url, out var error)) return true;
        Context.Log.LogWarning("The address could not be opened: {Error}", error);
        return false;
    }
}
