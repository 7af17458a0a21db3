/*
 * Checks how JSON catalogues become the context's lists, and how the built-in gift codes are made
 * from GameSettings. A test either reads one named catalogue through GameHelper.JsonRead or starts
 * a whole game, and TestCatalogues.With swaps single catalogues, a null text standing for a
 * missing file. A missing catalogue is tolerated and leaves its list null, while a malformed one
 * stops Initialize with a JsonException.
 */
using System.Text.Json;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public class CatalogueLoaderTests
{
    [Fact]
    public void A_task_row_without_a_status_is_in_progress()
    {
        // The first row omits Status and ProcessValue and must come out as 1 and 0; the second
        // gives 3 for both and must keep them, so the defaults may not overwrite what the row
        // says.
        var source = TestCatalogues.With(("task", """
            [
              {"Code":"5001","ShowType":1,"TaskType":10,"Value":1},
              {"Code":"5002","ShowType":1,"TaskType":8,"Value":3,"Status":3,"ProcessValue":3}
            ]
            """));

        var tasks = GameHelper.JsonRead<TaskModel>(source, "task")!;

        Assert.Equal(new[] { (1.0, 0.0), (3.0, 3.0) }, tasks.Select(t => (t.Status, t.ProcessValue)));
        Assert.Null(tasks[0].Name);
    }

    [Fact]
    public void Each_file_fills_its_own_list_in_file_order()
    {
        var game = TestGame.Create();
        var c = game.Context;

        // These codes are not in sorted order, so a loader that sorted them would fail here.
        Assert.Equal(new[] { "1051", "1052", "1001" }, c.CityList!.Select(x => x.Code));
        Assert.Equal("2101", c.ProfessionList![^1].Code);
        Assert.Equal(15, c.BagList!.Count);
        Assert.Equal(2, c.BagList[14].Type);
        Assert.True(Assert.Single(c.ShopList!).IsAdd);
        Assert.Equal(new[] { "5001", "5002", "5101" }, c.TaskList!.Select(x => x.Code));
        Assert.Equal(150, c.TzList![1].AwardRate);
        Assert.Equal("7001", Assert.Single(c.QyList!).Code);
        Assert.Equal(new DateTime(2026, 12, 1, 8, 0, 0), Assert.Single(c.FriendList!).Login);
        Assert.Equal(new[] { "15001", "15002", "15003" }, c.FlBigList!.Select(x => x.Id));
        Assert.Equal(6, c.FlSmallList!.Count);
        Assert.Equal(2, c.FlSmallList[5].Effect);
    }

    [Fact]
    public void Reading_again_gives_equal_but_new_records()
    {
        var first = GameHelper.JsonRead<TaskModel>(TestCatalogues.Source, "task")!;
        var second = GameHelper.JsonRead<TaskModel>(TestCatalogues.Source, "task")!;

        RecordGraph.AssertEqual(first, second);
        // Records shared between two reads would let a change made through one list show up in the
        // other.
        Assert.All(first.Zip(second), pair => Assert.NotSame(pair.First, pair.Second));
    }

    [Fact]
    public void A_second_start_replaces_every_catalogue_with_fresh_records()
    {
        var game = TestGame.Create();
        var c = game.Context;
        // Zip pairs the lists by position, so both arrays must name them in the same order, and a
        // new catalogue has to be added to both to be covered.
        var before = new object[] { c.CityList!, c.ProfessionList!, c.BagList!, c.ShopList!, c.TaskList!, c.TzList!, c.QyList!, c.FriendList!, c.FlBigList!, c.FlSmallList! };
        var firstTask = c.TaskList![0];

        c.Initialize("test-player", null);

        var after = new object[] { c.CityList!, c.ProfessionList!, c.BagList!, c.ShopList!, c.TaskList!, c.TzList!, c.QyList!, c.FriendList!, c.FlBigList!, c.FlSmallList! };
        Assert.All(before.Zip(after), pair => Assert.NotSame(pair.First, pair.Second));
        RecordGraph.AssertEqual(before, after);
        // A new list could still hold the old records, which the comparison of the lists alone
        // would not notice.
        Assert.NotSame(firstTask, c.TaskList![0]);
    }

    [Fact]
    public void A_missing_file_leaves_its_list_absent_and_a_new_game_starts_anyway()
    {
        var game = TestGame.Create(catalogues: TestCatalogues.With(("task", null), ("flmb", null), ("city", null)));

        Assert.Null(game.Context.TaskList);
        Assert.Null(game.Context.FlBigList);
        Assert.Null(game.Context.CityList);
        // The player's own lists are empty here, not null, although the catalogues they are filled
        // from are null.
        Assert.Empty(game.Player.PlayerTaskList!);
        Assert.Empty(game.Player.PlayerFlBigList!);
        Assert.Null(GameHelper.JsonRead<CityModel>(TestCatalogues.With(("city", null)), "city"));
    }

    /// <summary>
    /// An array cut short, plain text, and valid JSON with an object at its root: the last shows
    /// that well-formed JSON is not enough.
    /// </summary>
    [Theory]
    [InlineData("city", "[{\"Code\":\"1051\",")]
    [InlineData("task", "not json")]
    [InlineData("fljl", "{\"Id\":\"16006\"}")]
    public void A_file_that_is_not_a_json_array_stops_the_start(string name, string text)
    {
        // Created without initializing, so that the exception comes up inside the assertion and
        // not while the game is being built.
        var game = TestGame.Create(catalogues: TestCatalogues.With((name, text)), initialize: false);

        Assert.ThrowsAny<JsonException>(() => game.Context.Initialize(null, null));
    }

    [Fact]
    public void The_built_in_gift_codes_come_from_the_settings()
    {
        var settings = new GameSettings { GoldGiftCode = "金玉满堂", DiamondGiftCode = "闪闪发光", NewcomerGiftCode = "初来乍到" };

        var codes = AwardCodeHelper.GetAwardList(settings);

        Assert.Equal(
            new[] { ("金玉满堂", 1, 10000.0), ("闪闪发光", 2, 500.0), ("初来乍到", 3, 2000.0) },
            codes.Select(a => (a.Code!, a.Type, a.Value)));
        // Each call builds a list of its own, so removing a code from one leaves the other whole.
        Assert.NotSame(codes, AwardCodeHelper.GetAwardList(settings));
        Assert.Equal(3, TestGame.Create().Context.AwardCodeList!.Count);
    }
}
