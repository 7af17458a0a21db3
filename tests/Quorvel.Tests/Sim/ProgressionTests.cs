/*
 * Covers the monthly grant of work experience and points, and the season rule.
 * GiveExpAndAttrPreMonth takes a number of months, adds them to the experience entry of the
 * current job's industry, creating it if missing, and raises attribute and experience points. The
 * same call files a job without an industry under industry 1, so the tests check the job record as
 * well as the experience list.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class ProgressionTests
{
    /// <summary>
    /// Month 12 is a valid resting value and the carry starts at 13: 25 months on top of 3 make 28,
    /// which is two years and month 4, while 25 on top of 12 make 37, three years and month 1.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 0, 1, 1)]
    [InlineData(1, 11, 0, 12, 0)]
    [InlineData(25, 3, 0, 4, 2)]
    [InlineData(25, 12, 0, 1, 3)]
    public void Months_roll_into_years(int granted, int month, int year, int expectMonth, int expectYear)
    {
        var game = TestGame.Create();
        game.Player.PlayerExpList!.Add(new PlayerExpModel { Profession = 1, Month = month, Year = year });

        game.Context.GiveExpAndAttrPreMonth(granted);

        // A single entry shows that the months were merged into the existing one; its effect
        // equals its full years.
        var entry = Assert.Single(game.Player.PlayerExpList);
        Assert.Equal((expectMonth, expectYear, (double)expectYear), (entry.Month, entry.Year, entry.Effect));
    }

    [Fact]
    public void The_first_grant_of_an_industry_creates_its_entry()
    {
        var game = TestGame.Create();
        game.Player.PlayerWorkInfo!.Profession = 3;

        game.Context.GiveExpAndAttrPreMonth(14);

        var entry = Assert.Single(game.Player.PlayerExpList!);
        // A new entry counts from zero, so 14 months become one year and month 2.
        Assert.Equal((3, "服务业", 2, 1, 1.0), (entry.Profession, entry.Name, entry.Month, entry.Year, entry.Effect));
    }

    [Fact]
    public void A_job_without_an_industry_files_the_experience_under_the_first()
    {
        var game = TestGame.Create();
        game.Player.PlayerWorkInfo!.Profession = 0;

        game.Context.GiveExpAndAttrPreMonth(1);

        // The fallback is written back to the job, not just used for this grant.
        Assert.Equal(1, game.Player.PlayerWorkInfo.Profession);
        Assert.Equal("互联网", Assert.Single(game.Player.PlayerExpList!).Name);
    }

    [Theory]
    [InlineData(1, "互联网")]
    [InlineData(5, "广告传媒")]
    [InlineData(9, "汽车相关")]   // the last industry: the boundary a blank name would slip through
    public void A_first_month_in_an_industry_names_its_experience_after_it(int profession, string name)
    {
        var game = TestGame.Create();
        game.Player.PlayerWorkInfo!.Profession = profession;

        game.Context.GiveExpAndAttrPreMonth(1);

        var entry = Assert.Single(game.Player.PlayerExpList!);
        Assert.Equal((profession, name), (entry.Profession, entry.Name));
    }

    [Fact]
    public void A_job_without_an_industry_adds_to_the_first_industrys_experience()
    {
        var game = TestGame.Create();
        game.Player.PlayerExpList!.Add(new PlayerExpModel { Profession = 1, Name = "互联网", Month = 11, Year = 2, Effect = 2 });
        game.Player.PlayerWorkInfo!.Profession = 0;

        game.Context.GiveExpAndAttrPreMonth(2);

        var entry = Assert.Single(game.Player.PlayerExpList);
        // 11 + 2 = 13 months carry year 2 to 3. The grant joins the entry of industry 1 instead of
        // opening one for industry 0.
        Assert.Equal((1, 1, 3, 3.0), (game.Player.PlayerWorkInfo.Profession, entry.Month, entry.Year, entry.Effect));
    }

    [Fact]
    public void Points_grow_with_insight_and_vip_and_the_months_are_counted()
    {
        var game = TestGame.Create();
        game.SetAttr(5, 20);
        game.Player.RechargeVipLevel = 1;

        game.Context.GiveExpAndAttrPreMonth(1);

        // Attribute 5 at 20 gives an insight of 2, which adds 2 %: 1.02. Experience takes the same
        // figure and adds the 30 % of VIP level 1: 1.02 × 1.3 = 1.326.
        Assert.Equal(1.02, game.Player.AttrPoint, 10);
        Assert.Equal(1.326, game.Player.ExpPoint, 10);
        Assert.Contains(game.Player.PlayerRecordList!, r => r.Type == RecordTypeEnum.KeepWork && r.IsToday && r.Value == 1);
    }

    /// <summary>
    /// The seasons are uneven: spring runs through month 5, and month 12 alone is winter.
    /// </summary>
    [Theory]
    [InlineData(1, "春")]
    [InlineData(3, "春")]
    [InlineData(5, "春")]
    [InlineData(6, "夏")]
    [InlineData(8, "夏")]
    [InlineData(9, "秋")]
    [InlineData(11, "秋")]
    [InlineData(12, "冬")]
    public void Season_follows_the_month(int month, string season)
    {
        var game = TestGame.Create();
        game.Player.PlayerHomeAttr!.NowMonth = month;

        game.Context.UpdateSeason();

        Assert.Equal(season, game.Player.PlayerHomeAttr.Season);
    }
}
