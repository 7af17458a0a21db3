/*
 * Checks choosing a city and an industry. Cities are offered by tab, and a move is accepted only
 * when the given tab lists the city; the tab is stored with it. The home industry and the
 * recruiting industry are separate values, each limited to 1–9. The save test restarts the game to
 * show that a choice was written and not just held in memory.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Business;

public class PlaceChoiceTests
{
    [Theory]
    [InlineData(0, new[] { "1051", "1052" })]
    [InlineData(5, new[] { "1051", "1052" })]
    [InlineData(1, new string[0])]
    [InlineData(4, new string[0])]
    public void Only_the_all_and_fifth_tier_tabs_list_cities(int tab, string[] codes)
    {
        var game = TestGame.Create();

        // The codes are compared in order, so this also fixes how the cities are sorted on the
        // tab.
        Assert.Equal(codes, game.Context.CitiesOfTab(tab).Select(c => c.Code));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Moving_stores_the_city_and_the_tab_it_came_from(int tab)
    {
        var game = TestGame.Create();

        Assert.True(game.Context.MoveToCity("1052", tab).Ok);

        Assert.Equal(("1052", tab), (game.Player.CityCode, game.Player.CityCategory));
    }

    /// <summary>
    /// The code is looked up within the tab's own list, so a known city fails under the wrong tab
    /// just as an unknown or null code does.
    /// </summary>
    [Theory]
    [InlineData("1001", 0)]   // a first-tier city is not open
    [InlineData("9999", 5)]
    [InlineData("1052", 2)]
    [InlineData("1052", 1)]   // a listed city, asked for under a closed tab
    [InlineData("1052", 6)]
    [InlineData(null, 0)]
    public void A_city_no_open_tab_lists_is_never_moved_to(string? code, int tab)
    {
        var game = TestGame.Create();
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused("当前城市尚未开放"), game.Context.MoveToCity(code, tab));
        Assert.Equal(before, Snapshot(game));
    }

    [Fact]
    public void The_home_industry_and_the_recruiting_industry_are_set_apart()
    {
        var game = TestGame.Create();

        // The home industry starts at 1 and must stay there while only the recruiting one changes.
        game.Context.ChooseRecruitProfession(7);
        Assert.Equal((1, 7), (game.Player.ProfessionCategory, game.Context.ZmProfession));

        game.Context.ChooseProfession(3);
        Assert.Equal((3, 7), (game.Player.ProfessionCategory, game.Context.ZmProfession));

        Assert.False(game.Context.ChooseProfession(10).Ok);
        Assert.False(game.Context.ChooseRecruitProfession(0).Ok);
        // Values just outside the range, 10 and 0, leave both earlier choices standing and do not
        // reset or clamp them.
        Assert.Equal((3, 7), (game.Player.ProfessionCategory, game.Context.ZmProfession));

        // The last industry, 汽车相关, is one of them, and so is the first.
        Assert.True(game.Context.ChooseProfession(9).Ok);
        Assert.True(game.Context.ChooseRecruitProfession(9).Ok);
        Assert.Equal((9, 9), (game.Player.ProfessionCategory, game.Context.ZmProfession));
        Assert.True(game.Context.ChooseProfession(1).Ok);
        Assert.Equal(1, game.Player.ProfessionCategory);
    }

    [Fact]
    public void A_move_and_an_industry_choice_reach_the_save_at_once()
    {
        var game = TestGame.Create();
        game.Clock.AdvanceSeconds(10);   // clear of the new game's own save

        game.Context.MoveToCity("1052", 5);
        // The assertions read the restarted game, so a value that had changed only in the running
        // game would fail.
        var afterMove = game.Restart();
        Assert.Equal(("1052", 5), (afterMove.Player.CityCode, afterMove.Player.CityCategory));

        // This keeps the second choice clear of the save just made by the move.
        game.Clock.AdvanceSeconds(10);
        game.Context.ChooseProfession(6);
        Assert.Equal(6, game.Restart().Player.ProfessionCategory);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-1)]
    public void An_industry_outside_the_nine_is_refused_without_a_message_and_has_no_name(int industry)
    {
        var game = TestGame.Create();

        // Both setters and the name lookup must agree on the range, so the same number is tried on
        // all three.
        Assert.Equal(ActionOutcome.Refused(""), game.Context.ChooseProfession(industry));
        Assert.Equal(ActionOutcome.Refused(""), game.Context.ChooseRecruitProfession(industry));
        Assert.Equal("", game.Context.IndustryName(industry));
    }

    [Theory]
    [InlineData(1, "互联网")]
    [InlineData(9, "汽车相关")]
    public void An_industry_is_named_from_its_catalogue_entry(int industry, string name)
    {
        Assert.Equal(name, TestGame.Create().Context.IndustryName(industry));
    }
}
