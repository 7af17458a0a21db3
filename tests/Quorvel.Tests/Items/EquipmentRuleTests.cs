/*
 * Pins how the game context creates, refines, prices and names equipment, and how it puts items
 * into the bag. Tests that depend on chance queue the numbers with random.Then, call the context,
 * then check the bag, the returned piece or the toasts. random.Draws records the bounds of the
 * draws in order, the upper one exclusive, so the checks fix the sequence of draws as well as
 * their ranges. Adding or moving a draw in a rule therefore shifts which queued value each later
 * step receives.
 */
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Items;

public class EquipmentRuleTests
{
    /// <summary>
    /// A code ends in its category as two digits: 1 gives "3001", but "300" + 10 would give
    /// "30010", so ten is spelled out.
    /// </summary>
    private static string CodeOf(int category) => category == 10 ? "3010" : "300" + category;

    /// <summary>
    /// Each step of quality doubles both bounds of the category's base range. Category 4 starts at
    /// (2, 6), so quality 3 multiplies it by 4 and gives (8, 24).
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5, 10)]
    [InlineData(2, 1, 1, 3)]
    [InlineData(3, 1, 1, 3)]
    [InlineData(4, 1, 2, 6)]
    [InlineData(5, 1, 4, 8)]
    [InlineData(6, 1, 5, 10)]
    [InlineData(7, 1, 1, 3)]
    [InlineData(8, 1, 1, 3)]
    [InlineData(9, 1, 5, 10)]
    [InlineData(10, 1, 20, 50)]
    [InlineData(2, 2, 2, 6)]
    [InlineData(4, 3, 8, 24)]
    [InlineData(10, 7, 1280, 3200)]
    // The range of the quality asked for, though the piece is stored as quality 7.
    [InlineData(1, 9, 1280, 2560)]
    // Below quality 1 the range stays that of quality 1 instead of shrinking to nothing.
    [InlineData(2, 0, 1, 3)]
    [InlineData(10, -3, 20, 50)]
    public void A_new_piece_draws_its_effect_from_the_range_of_category_and_quality(int category, int quality, int lower, int upper)
    {
        var (game, random) = NewGame();
        // The upper bound is exclusive, so upper - 1 is the largest effect the range can yield.
        // Upkeep and code are drawn afterwards and need no script here.
        random.Then(upper - 1);

        game.Context.AddEquipment(CodeOf(category), quality);

        Assert.Equal((lower, upper), random.Draws[0]);
        Assert.Equal(upper - 1, game.Player.PlayerBagList!.Single().Effect);
    }

    /// <summary>
    /// The three queued values differ, so a swapped order would show up in the piece: 9 must land
    /// in Effect, 7 in Lost and 123 in the unique code.
    /// </summary>
    [Fact]
    public void A_new_piece_draws_effect_then_upkeep_then_its_unique_code()
    {
        var (game, random) = NewGame();
        random.Then(9, 7, 123);

        game.Context.AddEquipment("3001", 1);

        var piece = Assert.Single(game.Player.PlayerBagList!);
        Assert.Equal(new[] { (5, 10), (2, 8), (0, 1000) }, random.Draws);
        // The drawn number is appended to the tick count as text, not added to it.
        Assert.Equal(game.Clock.Now.Ticks + "123", piece.UniqueCode);
        Assert.Equal("3001", piece.Code);
        Assert.Equal(1, piece.Type);
        Assert.Equal(1, piece.Category);
        Assert.Equal(1, piece.Quanity);
        Assert.Equal(0, piece.Level);
        Assert.Equal(0, piece.Star);
        Assert.Equal(9, piece.Effect);
        Assert.Equal(1, piece.Num);
        Assert.Equal(7, piece.Lost);
        Assert.False(piece.Islock);
        Assert.False(piece.IsUsed);
        Assert.Equal(0, piece.XlCount + piece.UpgradeCount + piece.UpgradeStarCount);
        Assert.Empty(game.Toasts.Messages);
    }

    /// <summary>
    /// With no effect range for 3013, the first draw is already the upkeep, which is why the queued
    /// 5 ends up in Lost.
    /// </summary>
    [Fact]
    public void An_item_code_added_as_equipment_has_effect_one_without_a_draw()
    {
        var (game, random) = NewGame();
        random.Then(5);

        game.Context.AddEquipment("3013", 1);

        Assert.Equal(new[] { (2, 8), (0, 1000) }, random.Draws);
        var entry = Assert.Single(game.Player.PlayerBagList!);
        Assert.Equal(1, entry.Effect);
        Assert.Equal(5, entry.Lost);
    }

    /// <summary>
    /// The stored quality is clamped at both ends: 9 becomes 7 and -2 becomes 1. The effect range
    /// has only the lower clamp, as the quality 9 case of the range test shows.
    /// </summary>
    [Theory]
    [InlineData(9, 7)]
    [InlineData(7, 7)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void A_piece_is_stored_with_its_quality_limited_to_one_to_seven(int asked, int stored)
    {
        var (game, _) = NewGame();

        game.Context.AddEquipment("3002", asked);

        Assert.Equal(stored, game.Player.PlayerBagList!.Single().Quanity);
    }

    /// <summary>
    /// Refining has base ranges of its own, again doubled per quality: category 6 starts at (1,
    /// 10), so quality 5 multiplies by 16 and gives (16, 160). Quality 0 uses the range of quality
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 5)]
    [InlineData(2, 1, 1, 3)]
    [InlineData(3, 1, 1, 3)]
    [InlineData(4, 1, 1, 6)]
    [InlineData(5, 1, 1, 8)]
    [InlineData(6, 1, 1, 10)]
    [InlineData(7, 1, 1, 3)]
    [InlineData(8, 1, 1, 8)]
    [InlineData(10, 1, 1, 2)]
    [InlineData(10, 3, 4, 8)]
    [InlineData(6, 5, 16, 160)]
    [InlineData(10, 0, 1, 2)]
    public void Refining_draws_its_effect_from_the_refining_range_after_the_quality_roll(int category, int quality, int lower, int upper)
    {
        var (game, random) = NewGame();
        // The quality roll comes first. 50 is not below 15, so a quality 1 piece keeps its quality
        // and the next two values go to effect and upkeep.
        random.Then(50, upper - 1, 3);

        var result = game.Context.ResetEquipment(CodeOf(category), quality);

        Assert.Equal(new[] { (0, 100), (lower, upper), (2, 8) }, random.Draws);
        Assert.Equal(upper - 1, result.Effect);
        Assert.Equal(3, result.Lost);
    }

    /// <summary>
    /// The quality roll and the upkeep are still drawn, so the second queued value, 6, becomes Lost
    /// instead of the effect.
    /// </summary>
    [Theory]
    [InlineData("3009")]
    [InlineData("3013")]
    // A piece whose row has left the catalogue refines instead of failing.
    [InlineData("9999")]
    public void Refining_a_yacht_or_an_uncategorised_code_gives_effect_one_without_a_draw(string code)
    {
        var (game, random) = NewGame();
        random.Then(50, 6);

        var result = game.Context.ResetEquipment(code, 4);

        Assert.Equal(new[] { (0, 100), (2, 8) }, random.Draws);
        Assert.Equal(1, result.Effect);
        Assert.Equal(6, result.Lost);
        Assert.Equal(code, result.Code);
    }

    /// <summary>
    /// The cases sit on both sides of the threshold: at quality 1 a roll of 14 raises and 15 does
    /// not. From quality 2 upwards even a low roll leaves the quality as it was.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(1, 14, 2)]
    [InlineData(1, 15, 1)]
    [InlineData(1, 99, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(3, 14, 3)]
    [InlineData(7, 99, 7)]
    public void Refining_raises_only_quality_one_and_only_when_the_roll_is_below_fifteen(int quality, int r, int newQuality)
    {
        var (game, random) = NewGame();
        random.Then(r);

        var result = game.Context.ResetEquipment("3001", quality);

        Assert.Equal(newQuality, result.Quanity);
    }

    /// <summary>
    /// Quality 2 would draw from (2, 10). The recorded (1, 5) shows that the effect range is taken
    /// from the quality passed in, whatever the roll made of it.
    /// </summary>
    [Fact]
    public void A_refine_that_raises_the_quality_still_draws_with_the_old_one()
    {
        var (game, random) = NewGame();
        random.Then(0);

        var result = game.Context.ResetEquipment("3001", 1);

        Assert.Equal(2, result.Quanity);
        Assert.Equal((1, 5), random.Draws[1]);
    }

    [Fact]
    public void A_refining_result_stays_out_of_the_bag()
    {
        var (game, _) = NewGame();
        game.Context.AddEquipment("3001", 1);
        // ToList copies the list, so an entry that refining added, removed or moved would make the
        // comparison fail.
        var before = game.Player.PlayerBagList!.ToList();

        game.Context.ResetEquipment("3001", 1);

        Assert.Equal(before, game.Player.PlayerBagList);
    }

    /// <summary>
    /// The result is effect × (1 + 0.2 × level) × 1.2 to the power of star, rounded to two
    /// decimals. For 5, 3, 2 that is 5 × 1.6 × 1.44 = 11.52, and 1 with three stars is 1.728, which
    /// becomes 1.73.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 1, 10.08)]
    [InlineData(5, 3, 2, 11.52)]
    [InlineData(9, 0, 0, 9)]
    [InlineData(1, 0, 3, 1.73)]
    public void Final_effect_grows_a_fifth_per_level_and_a_fifth_compounded_per_star(double effect, int level, int star, double final)
    {
        var (game, _) = NewGame();

        Assert.Equal(final, game.Context.GetEquipmentFinalEffect(effect, level, star));
    }

    /// <summary>
    /// The price is base × quality × (1 + 0.5 × level) × (1 + star). Category 8 has base 200000, so
    /// 3, 2, 1 gives 200000 × 3 × 2 × 2 = 2400000. Categories 0 and 13 fall back to the base of
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 200)]
    [InlineData(1, 1, 0, 1, 400)]
    [InlineData(1, 1, 0, 3, 800)]
    [InlineData(6, 2, 1, 0, 600)]
    [InlineData(7, 1, 0, 0, 200000)]
    [InlineData(8, 3, 2, 1, 2400000)]
    [InlineData(9, 1, 0, 0, 2000000)]
    [InlineData(10, 7, 3, 2, 20000000.0 * 7 * 2.5 * 3)]
    [InlineData(0, 1, 0, 0, 200)]
    [InlineData(13, 1, 0, 0, 200)]
    public void Price_is_base_times_quality_times_level_and_star_factors(int category, int quality, int level, int star, double price)
    {
        var (game, _) = NewGame();

        Assert.Equal(price, game.Context.GetEquipmentPrice(category, quality, level, star));
    }

    /// <summary>
    /// The value comes from the piece's own fields, so it need not be in the bag. The product here
    /// is 180,000,000.
    /// </summary>
    [Fact]
    public void Value_of_a_piece_is_priced_by_its_category()
    {
        var (game, _) = NewGame();
        var piece = new PlayerBagModel { Code = "3010", Type = 1, Category = 10, Quanity = 2, Level = 1, Star = 2 };

        Assert.Equal(20000000.0 * 2 * 1.5 * 3, game.Context.EquipmentValue(piece));
    }

    /// <summary>
    /// Qualities outside 1 to 7 fall back to the name and colour of quality 1, on both sides of the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(-1, "廉价", "#00FF48")]
    [InlineData(0, "廉价", "#00FF48")]
    [InlineData(1, "廉价", "#00FF48")]
    [InlineData(2, "平价", "#0D98BA")]
    [InlineData(3, "品牌", "#FFD700")]
    [InlineData(4, "名牌", "#CD5C5C")]
    [InlineData(5, "奢侈品", "#3185FC")]
    [InlineData(6, "限量", "#A01FEF")]
    [InlineData(7, "私人定制", "#FF000D")]
    [InlineData(8, "廉价", "#00FF48")]
    public void Quality_names_and_colours(int quality, string name, string colour)
    {
        var (game, _) = NewGame();

        Assert.Equal(name, game.Context.GetEquipmentName(quality));
        Assert.Equal(colour, game.Context.GetEquipmentNameColor(quality));
    }

    [Fact]
    public void Items_join_the_stack_of_their_code()
    {
        var (game, random) = NewGame();
        game.Context.GetGoodsToBag("3013", 2);
        // Starting the stack drew a number for its unique code. Clearing the record lets the last
        // assertion prove that joining a stack draws nothing.
        random.Draws.Clear();

        game.Context.GetGoodsToBag("3013", 3);

        var stack = Assert.Single(game.Player.PlayerBagList!);
        Assert.Equal(5, stack.Num);
        Assert.Empty(random.Draws);
    }

    [Fact]
    public void The_first_items_of_a_code_start_a_stack()
    {
        var (game, random) = NewGame();
        game.Context.AddEquipment("3001", 1);
        // Queued only after the hat is added, because the hat's own draws would otherwise use up
        // the 77 meant for the stack's code.
        random.Then(77);

        game.Context.GetGoodsToBag("3015", 3);

        var stack = game.Player.PlayerBagList![^1];
        Assert.Equal(2, game.Player.PlayerBagList.Count);
        Assert.Equal(game.Clock.Now.Ticks + "77", stack.UniqueCode);
        Assert.Equal("3015", stack.Code);
        Assert.Equal(2, stack.Type);
        Assert.Equal(15, stack.Category);
        Assert.Equal(1, stack.Quanity);
        Assert.Equal(0, stack.Level);
        Assert.Equal(0, stack.Star);
        Assert.Equal(3, stack.Num);
        Assert.Equal(0, stack.Effect);
        Assert.Equal(0, stack.Lost);
        Assert.Empty(game.Toasts.Messages);
    }

    /// <summary>
    /// Both calls look the code up before drawing or touching the bag, and each has its own refusal
    /// text.
    /// </summary>
    [Fact]
    public void A_code_missing_from_the_catalogue_is_refused_with_a_toast_and_leaves_the_bag_alone()
    {
        var (game, random) = NewGame();
        game.Context.GetGoodsToBag("3013", 2);
        var before = game.Player.PlayerBagList!.ToList();
        random.Draws.Clear();

        game.Context.AddEquipment("3099", 1);
        game.Context.GetGoodsToBag("3099", 4);

        Assert.Equal(new[] { "装备不存在", "道具不存在" }, game.Toasts.Messages);
        Assert.Equal(before, game.Player.PlayerBagList);
        // The copied list holds the same objects as the bag, so a changed count would slip past
        // the comparison above and has to be checked by itself.
        Assert.Equal(2, before[0].Num);
        Assert.Empty(random.Draws);
    }

    /// <summary>
    /// A code already in the bag is drawn again until it is free, and pieces and stacks share this
    /// check. The third entry meets 42 and 43 before it gets 44.
    /// </summary>
    [Fact]
    public void Bag_entries_made_in_one_clock_tick_never_share_a_unique_code()
    {
        var (game, random) = NewGame();
        // Each piece draws effect, upkeep and code; the second and third draw the first code again.
        random.Then(5, 2, 42).Then(5, 2, 42, 43).Then(42, 43, 44);

        game.Context.AddEquipment("3001", 1);
        game.Context.AddEquipment("3001", 1);
        game.Context.GetGoodsToBag("3013", 1);

        var codes = game.Player.PlayerBagList!.Select(b => b.UniqueCode).ToList();
        var tick = game.Clock.Now.Ticks.ToString();
        Assert.Equal(new[] { tick + "42", tick + "43", tick + "44" }, codes);
    }
}
