/*
 * Exercises the offline-income pop-up through the element tree of a built home scene. Shown opens
 * the pop-up with the amounts from Offer, a test presses a button by its path, and the assertions
 * read balances, the last toast, today's ad-view record and visibility. An ad claim takes two
 * steps: the press only files a video request, and the payment waits until the test raises the
 * reward for that request. Balances are read before the press, so the checks compare differences
 * and do not depend on the starting player.
 */
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Ui.Home;

public class OfflinePopupTests
{
    private static OfflineModel Offer() => new()
    {
        OfflineTime = "3小时0分钟0秒",
        SystemTime = "5年0月0日",
        NormalIncome = 900000,
        NormalReputation = 1800,
    };

    private static HomeScene Shown(OfflineModel model)
    {
        var scene = HomeScene.Create(g => g.Player.MyPopGuideList!.Add("qianyan"));
        scene.Popups.PopOfflineFrm(model);
        return scene;
    }

    [Fact]
    public void The_pop_up_shows_the_span_the_game_time_and_both_amounts()
    {
        var scene = Shown(Offer());
        var pop = scene.OfflineElement;

        Assert.True(pop.ActiveInHierarchy);
        Assert.Equal("离线时间：3小时0分钟0秒", HomeScene.TextOf(pop, "奖励内容/离线时间/文本"));
        Assert.Equal("离线时间：5年0月0日", HomeScene.TextOf(pop, "奖励内容/系统时间/文本"));
        // The expected gold text goes through the same formatter as the game, so this checks which
        // amount is bound, not how it is abbreviated. Reputation is expected as the bare number.
        Assert.Equal("正常金币收益：" + GameHelper.FormatNumberWithUnit(900000), HomeScene.TextOf(pop, "奖励内容/金币/文本"));
        Assert.Equal("正常声望收益：1800", HomeScene.TextOf(pop, "奖励内容/声望/文本"));
    }

    [Fact]
    public void A_plain_claim_pays_once_and_closes()
    {
        var scene = Shown(Offer());
        var (jb, rep) = (scene.Player.Jb, scene.Player.Reputation);

        HomeScene.Press(scene.OfflineElement, "按钮区域/普通领取");

        Assert.Equal(jb + 900000, scene.Player.Jb);
        Assert.Equal(rep + 1800, scene.Player.Reputation);
        Assert.Equal("领取收益：" + GameHelper.FormatNumberWithUnit(900000), scene.Game.Toasts.Last);
        // A plain claim must leave the ad-view record at zero, since that record also drives the
        // welfare targets.
        Assert.Equal(0, scene.Context.TodayRecordValue(RecordTypeEnum.AdView));
        Assert.False(scene.OfflineElement.ActiveSelf);
        Assert.False(scene.Layer.ActiveSelf);
    }

    [Fact]
    public void An_ad_claim_pays_double_only_when_the_reward_arrives_and_counts_the_view()
    {
        var scene = Shown(Offer());
        // Diamonds are captured too, because the counted view completes a welfare target that pays
        // them.
        var (jb, rep, zs) = (scene.Player.Jb, scene.Player.Reputation, scene.Player.Zs);

        HomeScene.Press(scene.OfflineElement, "按钮区域/广告领取");

        // After the press there is one pending request, the gold is untouched and the pop-up stays
        // open.
        Assert.Single(scene.Video.ShowRequests);
        Assert.Equal(jb, scene.Player.Jb);
        Assert.True(scene.OfflineElement.ActiveSelf);

        scene.Video.RaiseRewardEarned(scene.Video.ShowRequests[0]);

        Assert.Equal(jb + 2 * 900000, scene.Player.Jb);
        Assert.Equal(rep + 2 * 1800, scene.Player.Reputation);
        Assert.Equal("领取收益：" + GameHelper.FormatNumberWithUnit(2 * 900000), scene.Game.Toasts.Last);
        Assert.Equal(1, scene.Context.TodayRecordValue(RecordTypeEnum.AdView));
        // The first welfare target needs one view and pays 100 diamonds.
        Assert.True(scene.Player.PlayerFlBigList![0].IsComplete);
        Assert.Equal(zs + 100, scene.Player.Zs);
        Assert.False(scene.OfflineElement.ActiveSelf);
        Assert.False(scene.Layer.ActiveSelf);
    }

    [Fact]
    public void Closing_pays_nothing()
    {
        var scene = Shown(Offer());
        var (jb, rep) = (scene.Player.Jb, scene.Player.Reputation);

        HomeScene.Press(scene.OfflineElement, "标题区域/关闭按钮");

        Assert.Equal((jb, rep), (scene.Player.Jb, scene.Player.Reputation));
        Assert.False(scene.OfflineElement.ActiveSelf);
        Assert.False(scene.Layer.ActiveSelf);
    }

    [Fact]
    public void An_ad_reward_after_a_plain_claim_does_not_pay_the_offer_again()
    {
        var scene = Shown(Offer());
        var jb = scene.Player.Jb;

        // The ad is requested first and its reward arrives last, after the plain claim has settled
        // the offer. The late reward must be ignored: paying it as well would add 2,700,000
        // instead of 900,000, and would count a view.
        HomeScene.Press(scene.OfflineElement, "按钮区域/广告领取");
        HomeScene.Press(scene.OfflineElement, "按钮区域/普通领取");
        scene.Video.RaiseRewardEarned(scene.Video.ShowRequests[0]);

        Assert.Equal(jb + 900000, scene.Player.Jb);
        Assert.Equal(0, scene.Context.TodayRecordValue(RecordTypeEnum.AdView));
    }

    [Fact]
    public void A_second_offer_rebinds_the_buttons_instead_of_adding_to_them()
    {
        var scene = Shown(Offer());
        // The second offer is shown without closing the first. If the first handler were still
        // attached, the press would pay 900,100 instead of 100.
        scene.Popups.PopOfflineFrm(new OfflineModel { OfflineTime = "0小时5分钟0秒", SystemTime = "0年0月50日", NormalIncome = 100, NormalReputation = 0 });
        var jb = scene.Player.Jb;

        HomeScene.Press(scene.OfflineElement, "按钮区域/普通领取");

        Assert.Equal(jb + 100, scene.Player.Jb);
    }
}
