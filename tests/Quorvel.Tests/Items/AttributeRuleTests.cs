/*
 * Covers the spending and resetting of attribute points, the spending of experience points, and
 * the mapping of list positions to effect categories. Each test starts a new game, sets up the
 * record and calls one action on game.Context. Refusals are checked with a Snapshot taken after
 * the set-up and compared by AssertUnchanged, so a refused action must not alter the record at
 * all. Successful actions are also checked for what they count towards tasks and the day's totals.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Items.ItemFixtures;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Items;

public class AttributeRuleTests
{
    /// <summary>
    /// Finds an attribute by its Sort value, not by its place in the list, and throws if there is
    /// none.
    /// </summary>
    private static PlayerAttrModel Attr(TestGame game, int sort) => game.Player.PlayerAttrList!.First(a => a.Sort == sort);

    [Theory]
    [InlineData(0)]
    // Points show rounded down; half a point is not a point to spend.
    [InlineData(0.5)]
    public void Spending_without_a_whole_attribute_point_is_refused(double points)
    {
        var (game, _) = NewGame();
        game.Player.AttrPoint = points;
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused("属性点不足"), game.Context.SpendAttrPoint(Attr(game, 3)));
        AssertUnchanged(before, game);
    }

    [Fact]
    public void Spending_a_point_moves_it_into_the_attribute_and_counts_it()
    {
        var (game, _) = NewGame();
        game.Player.AttrPoint = 1.5;
        // The task's target is 1, so a single spent point completes it and its Status becomes 2.
        var task = Task(game, RecordTypeEnum.ManagerAttr, 1);

        Assert.True(game.Context.SpendAttrPoint(Attr(game, 3)).Ok);

        // One whole point goes and the fraction stays: 1.5 - 1 = 0.5.
        Assert.Equal(0.5, game.Player.AttrPoint);
        Assert.Equal(1, Attr(game, 3).Value);
        Assert.Equal(2, task.Status);
    }

    [Fact]
    public void A_reset_takes_every_point_back_counts_an_ad_view_and_pays_reached_targets()
    {
        var (game, _) = NewGame();
        game.SetAttr(1, 3);
        game.SetAttr(3, 2);
        game.Player.AttrPoint = 1;
        var diamonds = game.Player.Zs;

        Assert.True(game.Context.ResetAttrPoints().Ok);

        Assert.All(game.Player.PlayerAttrList!, a => Assert.Equal(0, a.Value));
        // The 3 and 2 points taken back join the 1 still unspent, which makes 6.
        Assert.Equal(6, game.Player.AttrPoint);
        Assert.Equal(1, game.Player.AttrAdCount);
        Assert.Equal(1, Today(game, RecordTypeEnum.AdView));
        // The test targets pay 100 diamonds at one view.
        Assert.Equal(diamonds + 100, game.Player.Zs);
    }

    [Fact]
    public void The_fourth_reset_of_a_day_is_refused_also_when_its_reward_arrives_late()
    {
        var (game, _) = NewGame();
        for (var i = 0; i < 3; i++) Assert.True(game.Context.ResetAttrPoints().Ok);
        // Gives the fourth reset something to take back; with all attributes at 0, a reset that
        // wrongly went through would be harder to see.
        game.SetAttr(2, 4);
        var before = Snapshot(game);

        // The question and the action are both tried. A reward can arrive after the limit is
        // reached, so ResetAttrPoints has to check for itself and not rely on an earlier
        // CanResetAttr.
        Assert.Equal(ActionOutcome.Refused("今日次数已用完"), game.Context.CanResetAttr());
        Assert.False(game.Context.ResetAttrPoints().Ok);
        AssertUnchanged(before, game);
    }

    /// <summary>
    /// Months run from 0 to 11 and the twelfth carries over: year 0, month 11 becomes year 1, month
    /// 0. Effect equals the full years, so it rises only on that carry; 3 years and 5 months become
    /// 3 and 6 with the effect still 3.
    /// </summary>
    [Theory]
    [InlineData(0, 11, 1, 0, 1)]
    [InlineData(0, 0, 0, 1, 0)]
    [InlineData(3, 5, 3, 6, 3)]
    [InlineData(0, 10, 0, 11, 0)]   // month 11 is still in the year
    public void An_experience_point_adds_a_month_and_the_bonus_follows_the_years(int year, int month, int newYear, int newMonth, double effect)
    {
        var (game, _) = NewGame();
        game.Player.ExpPoint = 1;
        var exp = new PlayerExpModel { Profession = 1, Name = "互联网", Year = year, Month = month, Effect = year };
        game.Player.PlayerExpList!.Add(exp);

        var result = game.Context.SpendExpPoint(exp);

        Assert.Equal(ActionOutcome.Done("互联网行业经验获得提升"), result);
        Assert.Equal((newYear, newMonth, effect), (exp.Year, exp.Month, exp.Effect));
        Assert.Equal(0, game.Player.ExpPoint);
        Assert.Equal(1, Today(game, RecordTypeEnum.UpgradeExp));
    }

    [Fact]
    public void Less_than_one_experience_point_is_refused()
    {
        var (game, _) = NewGame();
        game.Player.ExpPoint = 0.9;
        var exp = new PlayerExpModel { Profession = 1, Name = "互联网" };
        game.Player.PlayerExpList!.Add(exp);
        // Taken after the experience entry is added, so that the set-up itself does not count as a
        // change.
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused("当前经验点不够"), game.Context.SpendExpPoint(exp));
        AssertUnchanged(before, game);
    }

    /// <summary>
    /// Position and category are not simply one apart: position 3 feeds category 8, and positions 8
    /// and 12 both feed category 9. Whether the bonus is a percentage is also given per position.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 8, true)]
    [InlineData(6, 6, false)]
    [InlineData(7, 7, true)]
    [InlineData(8, 9, true)]
    [InlineData(12, 9, true)]
    public void Each_list_position_feeds_its_effect_category(int position, int category, bool percent)
    {
        Assert.Equal(category, GameGlobalContext.AttrCategoryOf(position));
        Assert.Equal(percent, GameGlobalContext.AttrBonusIsPercent(position));
    }
}
