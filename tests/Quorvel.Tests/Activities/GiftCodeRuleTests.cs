/*
 * Checks what gift codes, gift items from the service and the rating reward pay, and that a code
 * or the rating pays only once. RedeemBuiltInCode answers in three ways: a success, a refusal for
 * a used code, or null when the code is left to the service. Used codes are kept in the player's
 * AwardCodeList, while the context's list of the same name holds the codes that can be redeemed.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Activities;

public class GiftCodeRuleTests
{
    [Theory]
    [InlineData("恭喜发财", 10000, 0, "10000金币")]
    [InlineData("钻石满屋", 0, 500, "500钻石")]
    [InlineData("新手礼包", 10000, 1000, "新手礼包")]
    public void A_built_in_code_pays_once_per_record(string code, double jb, double zs, string text)
    {
        var game = TestGame.Create();
        var before = (game.Player.Jb, game.Player.Zs);

        var paid = game.Context.RedeemBuiltInCode(code);
        Assert.Equal((true, "兑换成功!", text), (paid?.Ok, paid?.Message, paid?.Value));
        Assert.Equal((before.Jb + jb, before.Zs + zs), (game.Player.Jb, game.Player.Zs));
        Assert.Contains(code, game.Player.AwardCodeList!);

        var again = game.Context.RedeemBuiltInCode(code);
        Assert.Equal((false, "兑换码已使用"), (again?.Ok, again?.Message));
        Assert.Equal((before.Jb + jb, before.Zs + zs), (game.Player.Jb, game.Player.Zs));
        // The refused second try must not enter the code again.
        Assert.Single(game.Player.AwardCodeList!, c => c == code);
    }

    [Theory]
    [InlineData("新手礼包 ")]   // a trailing space is another code
    [InlineData("SERVER-CODE")]
    public void A_code_that_is_not_built_in_is_left_to_the_service(string code)
    {
        var game = TestGame.Create();
        var before = (game.Player.Jb, game.Player.Zs);

        Assert.Null(game.Context.RedeemBuiltInCode(code));
        // A null answer must leave no trace in the record, neither payment nor mark.
        Assert.Equal(before, (game.Player.Jb, game.Player.Zs));
        Assert.Empty(game.Player.AwardCodeList!);
    }

    [Fact]
    public void A_built_in_code_of_an_unknown_kind_is_left_to_the_service_and_not_marked_used()
    {
        var game = TestGame.Create();
        // The code is in the list but its type has no payout, so being found is not enough to mark
        // it used.
        game.Context.AwardCodeList!.Add(new AwardCodeModel { Code = "未知", Type = 9, Value = 1 });

        Assert.Null(game.Context.RedeemBuiltInCode("未知"));
        Assert.Empty(game.Player.AwardCodeList!);
    }

    [Fact]
    public void Service_items_grant_gold_and_diamonds_and_ignore_other_names()
    {
        var game = TestGame.Create();
        var before = (game.Player.Jb, game.Player.Zs, game.Player.AdCard);

        // Gold comes twice to show that entries add up, 500 + 1 = 501, and the ad cards must
        // change nothing.
        game.Context.ApplyGiftItems(new[]
        {
            new TapTapGiftModel { Name = "金币", Number = 500 },
            new TapTapGiftModel { Name = "钻石", Number = 20 },
            new TapTapGiftModel { Name = "广告卡", Number = 7 },
            new TapTapGiftModel { Name = "金币", Number = 1 },
        });

        Assert.Equal((before.Jb + 501, before.Zs + 20, before.AdCard), (game.Player.Jb, game.Player.Zs, game.Player.AdCard));
    }

    [Fact]
    public void The_rating_reward_pays_once()
    {
        var game = TestGame.Create();
        var zs = game.Player.Zs;

        Assert.Null(game.Context.ClaimRatingReward().Refusal());
        // The second claim is refused, so the diamonds rise by 3000 and not 6000.
        Assert.Equal("已经领取过了", game.Context.ClaimRatingReward().Refusal());

        Assert.True(game.Player.IsGetGood);
        Assert.Equal(zs + 3000, game.Player.Zs);
    }
}
