/*
 * Covers the system page: redeeming gift codes, the rating reward and the group link. The newcomer
 * code is settled inside the game, while other codes go to the fake service with the account's
 * open id, and their items arrive on a later frame. The rating button moves from opening the store
 * to offering the reward to done. Tests type into the field, tap, and compare balances with those
 * read beforehand.
 */
using Quorvel.Tests.Support;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Ui.Page;

namespace Quorvel.Tests.Ui.Activities;

public class SystemPageTests
{
    private const string Page = "页面/系统面板/";
    private const string Field = Page + PageSystemController.CodeFieldPath;
    private const string Redeem = Page + "系统内容/兑换/兑换按钮";
    private const string Rating = Page + PageSystemController.RatingButtonPath;

    /// <summary>
    /// Toasts from starting and opening the page are cleared, so tests can compare the whole toast
    /// list with what their own taps caused.
    /// </summary>
    private static UiScene Scene(bool loggedIn = true)
    {
        var scene = ActivityScene.Start(loggedIn: loggedIn);
        scene.Open("系统");
        scene.ClearToasts();
        return scene;
    }

    /// <summary>
    /// Writes the field's value directly, without focus or key input.
    /// </summary>
    private static void Type(UiScene scene, string code) => scene.Find(Field).Input!.Value = code;

    [Fact]
    public void The_newcomer_code_pays_once_and_the_second_try_is_refused_without_asking_the_service()
    {
        var scene = Scene();
        var before = (scene.Player.Jb, scene.Player.Zs);

        Type(scene, "新手礼包");
        scene.Tap(Redeem);

        Assert.Equal((before.Jb + 10000, before.Zs + 1000), (scene.Player.Jb, scene.Player.Zs));
        Assert.Equal(new[] { "兑换成功!", "获得新手礼包!" }, scene.Toasts);
        Assert.Equal("", scene.Find(Field).Input!.Value);

        scene.ClearToasts();
        Type(scene, "新手礼包");
        scene.Tap(Redeem);

        Assert.Equal(new[] { "兑换码已使用" }, scene.Toasts);
        Assert.Equal((before.Jb + 10000, before.Zs + 1000), (scene.Player.Jb, scene.Player.Zs));
        // Covers both tries: neither the payment nor the refusal reached the service.
        Assert.Empty(scene.GiftCodes.Requests);
    }

    /// <summary>
    /// Spaces alone count as blank, although a code with other characters is sent untrimmed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_code_asks_for_one(string code)
    {
        var scene = Scene();
        Type(scene, code);

        scene.Tap(Redeem);

        Assert.Equal(new[] { "请输入兑换码" }, scene.Toasts);
        Assert.Empty(scene.GiftCodes.Requests);
    }

    [Fact]
    public void Another_code_goes_to_the_service_as_typed_and_its_items_are_granted_on_the_frame_loop()
    {
        var scene = Scene();
        scene.GiftCodes.Hold = true;
        var before = (scene.Player.Jb, scene.Player.Zs);
        // The trailing space makes this differ from the newcomer code, so it goes to the service,
        // space included, and the newcomer reward is not paid.
        Type(scene, "新手礼包 ");

        scene.Tap(Redeem);
        Assert.Equal(("新手礼包 ", "open-1"), Assert.Single(scene.GiftCodes.Requests));
        // The reply is still held, so a frame run now must grant nothing; the items come with the
        // frame after Release.
        scene.Frame();
        Assert.Equal(before, (scene.Player.Jb, scene.Player.Zs));

        scene.GiftCodes.Release(new GiftCodeReply(true, new[]
        {
            new TapTapGiftModel { Name = "金币", Number = 500 },
            new TapTapGiftModel { Name = "钻石", Number = 20 },
        }, null));
        scene.Frame();

        Assert.Equal((before.Jb + 500, before.Zs + 20), (scene.Player.Jb, scene.Player.Zs));
        Assert.Equal(new[] { "兑换成功" }, scene.Toasts);
        // A code redeemed by the service is not noted in the player's own list of used codes.
        Assert.Empty(scene.Player.AwardCodeList!);
    }

    /// <summary>
    /// A message from the service is put after the failure prefix; null falls back to a fixed hint
    /// to check the code.
    /// </summary>
    [Theory]
    [InlineData("兑换码已过期", "兑换失败：兑换码已过期")]
    [InlineData(null, "兑换失败：请检查输入兑换码")]
    public void A_failed_redemption_grants_nothing_and_says_why(string? message, string toast)
    {
        var scene = Scene();
        scene.GiftCodes.Reply = GiftCodeReply.Failed(message);
        var before = (scene.Player.Jb, scene.Player.Zs);
        Type(scene, "SERVER");

        scene.Tap(Redeem);
        scene.Frame();

        Assert.Equal(new[] { toast }, scene.Toasts);
        Assert.Equal(before, (scene.Player.Jb, scene.Player.Zs));
    }

    [Fact]
    public void Without_a_logged_in_account_nothing_is_sent_and_the_toast_asks_for_a_login()
    {
        var scene = Scene(loggedIn: false);
        Type(scene, "SERVER");

        scene.Tap(Redeem);
        scene.Frame();

        Assert.Equal(new[] { PageSystemController.LoginNeeded }, scene.Toasts);
        Assert.Empty(scene.GiftCodes.Requests);
    }

    [Fact]
    public void Rating_opens_the_store_then_pays_once_and_stays_done_when_the_page_is_built_again()
    {
        var scene = Scene();
        // Set after the page was opened, so the link has to be read at the press.
        scene.Context.Settings.StoreDeepLink = "taptap://store/game";
        var zs = scene.Player.Zs;

        scene.Tap(Rating);
        Assert.Equal(new[] { "taptap://store/game" }, scene.Platform.Opened);
        Assert.Equal("领取3000钻石?", scene.Text(Rating + "/文本"));
        // Opening the store only changes the label; the 3000 are paid by the second press.
        Assert.Equal(zs, scene.Player.Zs);

        scene.Tap(Rating);
        Assert.Equal(zs + 3000, scene.Player.Zs);
        Assert.Equal("好评已完成", scene.Text(Rating + "/文本"));
        Assert.Contains("获得钻石：3000", scene.Toasts);

        scene.ClearToasts();
        // The button still answers on the open page, so the refusal has to come from the claim
        // itself. Once the page is opened again the button is disabled.
        scene.Tap(Rating);
        Assert.Equal(new[] { "已经领取过了" }, scene.Toasts);
        Assert.Equal(zs + 3000, scene.Player.Zs);

        scene.Open("系统");
        Assert.False(scene.Find(Rating).Button!.Interactable);
        Assert.Equal("好评已完成", scene.Text(Rating + "/文本"));
        // Compares # and the six colour digits only, in upper case, so neither a longer form nor
        // letter case matters.
        Assert.Equal("#F81507", scene.Find(Rating + "/文本").Text!.Color.ToString()[..7].ToUpperInvariant());
    }

    [Fact]
    public void When_no_program_opens_the_store_the_button_stays_as_it_was()
    {
        var scene = Scene();
        scene.Platform.Fail = true;
        var label = scene.Text(Rating + "/文本");

        scene.Tap(Rating);

        // The label must not move on to the claim step, or the next press would pay for a store
        // that never opened.
        Assert.Equal(label, scene.Text(Rating + "/文本"));
        Assert.False(scene.Player.IsGetGood);
    }

    [Fact]
    public void The_group_button_hands_the_group_link_to_the_opener()
    {
        var scene = Scene();
        scene.Context.Settings.GroupDeepLink = "mqqapi://card/show_pslcard?uin=1";

        scene.Tap(Page + "系统内容/加群/加群按钮");

        Assert.Equal(new[] { "mqqapi://card/show_pslcard?uin=1" }, scene.Platform.Opened);
    }
}
