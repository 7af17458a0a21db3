/*
 * Covers refining, upgrading, starring, wearing, locking and selling equipment through
 * game.Context. Pieces and stone stacks are placed in the bag by the fixtures, and refining takes
 * its rolls from a scripted random source, so each outcome is fixed in advance. A worn piece is
 * tied to a slot that holds its code and shown name, and its upkeep is part of the day's TotalPay;
 * actions on worn pieces must keep both up to date. Refusals are checked against a Snapshot taken
 * just before the call.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Items.ItemFixtures;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Items;

public class EquipmentActionTests
{
    /// <summary>
    /// A refine costs one stone more than the piece's earlier successes, so this hat needs 3. The
    /// rows try no stack, an empty stack and a stack one stone short.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    public void Refining_without_enough_stones_is_refused_and_changes_nothing(bool hasStack, int stones)
    {
        var (game, random) = NewGame();
        var hat = Piece(game, 1, xlCount: 2);
        if (hasStack) Stack(game, "3013", stones);
        var before = Snapshot(game);

        var result = game.Context.RefineEquipment(hat);

        Assert.False(result.Ok);
        Assert.Equal("当前洗练石不够洗练", result.Message);
        // No roll was drawn, so the stones are checked before chance comes in.
        Assert.Empty(random.Draws);
        AssertUnchanged(before, game);
    }

    /// <summary>
    /// A roll succeeds when it is below the chance, so at 3 in 100 a roll of 2 succeeds and 3
    /// fails. The chance grows by 3 with every five successes: at 160 it is 33 × 3 = 99 and a roll
    /// of 99 just fails, while at 165 it is 102 and no roll can fail.
    /// </summary>
    [Theory]
    // The chance is 3 in 100 for the first five successes, 6 in 100 for the next five, and every roll from 165 on.
    [InlineData(0, 2, true)]
    [InlineData(0, 3, false)]
    [InlineData(4, 2, true)]
    [InlineData(4, 3, false)]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(160, 99, false)]
    [InlineData(165, 99, true)]
    public void A_refine_succeeds_by_the_chance_of_its_earlier_successes(int xlCount, int roll, bool succeeds)
    {
        var (game, random) = NewGame();
        var hat = Piece(game, 1, xlCount: xlCount);
        var stones = Stack(game, "3013", xlCount + 1);
        // The first number decides success; the other three are quality, effect and upkeep, and
        // are used only if it succeeds.
        random.Then(roll, 50, 1, 4);

        var result = game.Context.RefineEquipment(hat);

        Assert.True(result.Ok);
        Assert.Equal(succeeds ? "洗练成功" : "洗练失败", result.Message);
        Assert.Equal(0, stones.Num);
        // A stack used up to 0 stays in the bag as an entry.
        Assert.Contains(stones, game.Player.PlayerBagList!);
        Assert.Equal(xlCount + (succeeds ? 1 : 0), hat.XlCount);
        // Only successes count towards the day's total and XlCount; a failure costs stones but
        // leaves the price and chance of the next try as they were.
        Assert.Equal(succeeds ? 1 : 0, Today(game, RecordTypeEnum.ResetEquipment));
    }

    [Fact]
    public void A_failed_refine_spends_its_stones_keeps_the_piece_and_is_saved()
    {
        var (game, random) = NewGame();
        var hat = Piece(game, 1, effect: 7, lost: 3);
        Stack(game, "3013", 5);
        game.Context.GameSave!.ForgetLastSave();
        // A first refine has a chance of 3 in 100, so 50 fails.
        random.Then(50);

        game.Context.RefineEquipment(hat);

        Assert.Equal((7.0, 3.0, 1), (hat.Effect, hat.Lost, hat.Quanity));
        // A failed refine draws once and stops, without rolling a new quality or figures.
        Assert.Single(random.Draws);
        // Read from the save, not from the live record: 4 of the 5 stones there shows that the
        // refine saved after taking its price.
        var saved = game.Context.GameSave.ReadFile();
        Assert.Equal(4, saved.PlayerBagList!.Single(b => b.Code == "3013").Num);
    }

    [Fact]
    public void A_successful_refine_takes_the_new_quality_effect_and_upkeep_and_keeps_level_stars_and_counters()
    {
        var (game, random) = NewGame();
        var hat = Piece(game, 1, quality: 1, level: 3, star: 2, effect: 9, lost: 7, upgrades: 3, starUps: 2);
        Stack(game, "3013", 1);
        // Success roll, quality roll under 15, effect 4 from the quality-1 range [1, 5), upkeep 2.
        random.Then(0, 10, 4, 2);

        game.Context.RefineEquipment(hat);

        Assert.Equal((2, 4.0, 2.0), (hat.Quanity, hat.Effect, hat.Lost));
        // XlCount is the only one of these that moves, from 0 to 1. The upgrade counters stay, so
        // refining does not make later upgrades cheaper.
        Assert.Equal((3, 2, 3, 2, 1), (hat.Level, hat.Star, hat.UpgradeCount, hat.UpgradeStarCount, hat.XlCount));
        // The shown effect is the new base after level and stars: 4 × 1.6 × 1.44.
        Assert.Equal(9.22, game.Context.GetEquipmentFinalEffect(hat.Effect, hat.Level, hat.Star));
    }

    /// <summary>
    /// The slot keeps its own copy of the shown name, which depends on quality. When a worn hat
    /// goes from quality 1 to 2, that copy has to be written again or the slot would go on showing
    /// the old name.
    /// </summary>
    [Fact]
    public void Refining_a_worn_piece_to_a_better_quality_renames_its_slot()
    {
        var (game, random) = NewGame();
        var hat = Piece(game, 1, quality: 1);
        game.Context.ToggleWearEquipment(hat);
        Stack(game, "3013", 1);
        random.Then(0, 10, 4, 2);

        game.Context.RefineEquipment(hat);

        Assert.Equal("平价帽子", game.Player.PlayerEquipmentList!.Single(s => s.Category == 1).Name);
    }

    /// <summary>
    /// Each price is tried with exactly enough and with one diamond too few: 300 for the first
    /// upgrade and 600 for the second.
    /// </summary>
    [Theory]
    [InlineData(0, 300)]
    [InlineData(0, 299)]
    [InlineData(1, 600)]
    [InlineData(1, 599)]
    public void Upgrading_costs_300_diamonds_more_each_time(int upgrades, double diamonds)
    {
        var (game, _) = NewGame();
        var hat = Piece(game, 1, level: upgrades, upgrades: upgrades);
        game.Player.Zs = diamonds;
        // The expected price, worked out here apart from the game's code: one earlier upgrade
        // gives (1 + 1) × 300 = 600.
        var cost = (upgrades + 1) * 300;
        var task = Task(game, RecordTypeEnum.UpgradeEquipment, 1);
        var before = Snapshot(game);

        var result = game.Context.UpgradeEquipment(hat);

        if (diamonds >= cost)
        {
            Assert.Equal(ActionOutcome.Done("装备已升级"), result);
            Assert.Equal(diamonds - cost, game.Player.Zs);
            Assert.Equal((upgrades + 1, upgrades + 1), (hat.Level, hat.UpgradeCount));
            Assert.Equal(2, task.Status);
        }
        else
        {
            Assert.Equal(ActionOutcome.Refused("当前钻石不够升级"), result);
            AssertUnchanged(before, game);
        }
    }

    /// <summary>
    /// The price starts at 500 and doubles with each earlier star-up, so two of them give 500 × 2 ×
    /// 2 = 2000. The same piece is tried one diamond short and then with the exact price; the
    /// refusal must not count as a star-up, or the second try would cost double.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 1000)]
    [InlineData(2, 2000)]
    public void A_star_up_doubles_its_price_each_time(int starUps, double cost)
    {
        var (game, _) = NewGame();
        var hat = Piece(game, 1, star: starUps, starUps: starUps);
        game.Player.Zs = cost - 1;
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused("当前钻石不够升星"), game.Context.UpgradeStarEquipment(hat));
        AssertUnchanged(before, game);

        game.Player.Zs = cost;
        Assert.Equal(ActionOutcome.Done("装备已升星"), game.Context.UpgradeStarEquipment(hat));
        Assert.Equal(0, game.Player.Zs);
        Assert.Equal((starUps + 1, starUps + 1), (hat.Star, hat.UpgradeStarCount));
        Assert.Equal(1, Today(game, RecordTypeEnum.UpgradeStarEquipment));
    }

    [Fact]
    public void Wearing_a_second_hat_takes_the_first_off_and_names_the_slot_after_the_new_one()
    {
        var (game, _) = NewGame();
        var first = Piece(game, 1, quality: 1);
        var second = Piece(game, 1, quality: 3);
        // Fetched once and read after each step, so the slot must be updated in place and not
        // replaced by a new object.
        var slot = game.Player.PlayerEquipmentList!.Single(s => s.Category == 1);

        Assert.Equal("装备已穿戴", game.Context.ToggleWearEquipment(first).Message);
        // The slot refers to the piece by its UniqueCode, and its name comes from the kind and
        // quality: a quality-1 hat here, a quality-3 hat below.
        Assert.Equal((first.UniqueCode, "廉价帽子"), (slot.Id, slot.Name));

        game.Context.ToggleWearEquipment(second);
        // Only one piece of a category can be worn, so putting on the second hat must also clear
        // the flag on the first.
        Assert.False(first.IsUsed);
        Assert.True(second.IsUsed);
        Assert.Equal((second.UniqueCode, "品牌帽子"), (slot.Id, slot.Name));

        Assert.Equal("装备已卸下", game.Context.ToggleWearEquipment(second).Message);
        Assert.False(second.IsUsed);
        Assert.Equal("", slot.Id);
    }

    [Fact]
    public void Wearing_and_taking_off_recompute_the_upkeep_of_the_day()
    {
        var (game, _) = NewGame();
        var car = Piece(game, 8, quality: 1, lost: 5);
        // Brings TotalPay up to date before it is read, so that the later difference comes from
        // the car alone. The wear action has to do this by itself, as the test does not call it
        // again.
        game.Context.UpdateHomeAttr();
        var payBefore = game.Player.PlayerHomeAttr!.TotalPay;

        game.Context.ToggleWearEquipment(car);
        var payWorn = game.Player.PlayerHomeAttr.TotalPay;
        game.Context.ToggleWearEquipment(car);

        Assert.True(payWorn > payBefore);
        Assert.Equal(payBefore, game.Player.PlayerHomeAttr.TotalPay);
    }

    [Fact]
    public void Upgrading_a_worn_piece_brings_the_upkeep_of_the_day_up_to_its_new_value()
    {
        var (game, _) = NewGame();
        var car = Piece(game, 8, quality: 1, lost: 5);
        game.Context.ToggleWearEquipment(car);
        var payWorn = game.Player.PlayerHomeAttr!.TotalPay;
        // Exactly the price of a first upgrade, so the call goes through.
        game.Player.Zs = 300;

        game.Context.UpgradeEquipment(car);

        // Upkeep grows with the level, and the upgrade must recompute the day's total at once
        // instead of leaving it for the next update.
        Assert.True(game.Player.PlayerHomeAttr.TotalPay > payWorn);
    }

    [Fact]
    public void Locking_flips_and_a_locked_piece_cannot_be_sold()
    {
        var (game, _) = NewGame();
        var hat = Piece(game, 1);

        Assert.Equal("装备已锁定", game.Context.ToggleLockEquipment(hat).Message);
        // Taken while the piece is locked, so the comparison also shows that the refused sale
        // leaves the lock in place.
        var before = Snapshot(game);
        Assert.Equal(ActionOutcome.Refused("装备已锁定，无法出售"), game.Context.SellEquipment(hat));
        AssertUnchanged(before, game);

        Assert.Equal("装备已解锁", game.Context.ToggleLockEquipment(hat).Message);
        Assert.True(game.Context.SellEquipment(hat).Ok);
    }

    /// <summary>
    /// The gain column is 30 percent of the piece's value: a value of 600 sells for 180, and
    /// 2,400,000 for 720,000. The rows vary category, quality, level and stars together, as all of
    /// them go into the value.
    /// </summary>
    [Theory]
    // A quality-1 hat at level 0 without stars is worth 200 and sells for 60.
    [InlineData(1, 1, 0, 0, 60)]
    [InlineData(8, 3, 2, 1, 720000)]
    [InlineData(4, 2, 1, 0, 180)]
    public void Selling_pays_thirty_percent_of_the_value_removes_the_piece_and_counts_the_sale(int category, int quality, int level, int star, double gain)
    {
        var (game, _) = NewGame();
        var piece = Piece(game, category, quality, level, star);
        var gold = game.Player.Jb;
        var task = Task(game, RecordTypeEnum.SoldEquipment, 5);

        var result = game.Context.SellEquipment(piece);

        // The figure in the message goes through ItemFigure, the game's own formatting, while the
        // gold itself is checked as a plain number.
        Assert.Equal("装备已出售，获得金币:" + GameGlobalContext.ItemFigure(gain), result.Message);
        Assert.Equal(gold + gain, game.Player.Jb);
        Assert.DoesNotContain(piece, game.Player.PlayerBagList!);
        // With a target of 5 the task stays open, so the single sale can be read from its
        // progress.
        Assert.Equal(1, task.ProcessValue);
    }

    /// <summary>
    /// A worn piece may be sold without taking it off first, so the sale has to clear the slot and
    /// recompute the upkeep. Otherwise the slot would point to a piece no longer in the bag and its
    /// upkeep would still be charged.
    /// </summary>
    [Fact]
    public void Selling_a_worn_piece_empties_its_slot_and_drops_its_upkeep()
    {
        var (game, _) = NewGame();
        var car = Piece(game, 8, lost: 5);
        game.Context.UpdateHomeAttr();
        var payBefore = game.Player.PlayerHomeAttr!.TotalPay;
        game.Context.ToggleWearEquipment(car);

        game.Context.SellEquipment(car);

        Assert.Equal("", game.Player.PlayerEquipmentList!.Single(s => s.Category == 8).Id);
        Assert.Equal(payBefore, game.Player.PlayerHomeAttr.TotalPay);
    }

    /// <summary>
    /// The caller can still hold a piece after its sale. The bag decides whether it can be sold, so
    /// a second call on the same object must not pay or count again.
    /// </summary>
    [Fact]
    public void Selling_a_piece_that_already_left_the_bag_pays_nothing()
    {
        var (game, _) = NewGame();
        var hat = Piece(game, 1);
        game.Context.SellEquipment(hat);
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused("装备不存在"), game.Context.SellEquipment(hat));
        AssertUnchanged(before, game);
    }

    [Fact]
    public void Wearing_into_a_record_without_the_slot_adds_the_slot_so_the_piece_counts_with_its_upkeep()
    {
        var (game, _) = NewGame();
        var car = Piece(game, 8, quality: 1, lost: 5);
        // Makes a record that lacks the slot for category 8. Wearing must create it, because slots
        // are what link a worn piece to the record.
        game.Player.PlayerEquipmentList!.RemoveAll(s => s.Category == 8);
        game.Context.UpdateHomeAttr();
        var payBefore = game.Player.PlayerHomeAttr!.TotalPay;

        Assert.Equal("装备已穿戴", game.Context.ToggleWearEquipment(car).Message);

        // Exactly one slot of the category may exist afterwards; a second would make it unclear
        // which piece is worn.
        var slot = Assert.Single(game.Player.PlayerEquipmentList, s => s.Category == 8);
        Assert.Equal((car.UniqueCode, game.Context.EquipmentShownName(car)), (slot.Id, slot.Name));
        Assert.True(car.IsUsed);
        Assert.True(game.Player.PlayerHomeAttr.TotalPay > payBefore);
    }

    /// <summary>
    /// Valid categories run from 1 to 10. The rows 0 and 11 lie just outside and must give a blank
    /// name instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "体力")]
    [InlineData(9, "声望")]
    [InlineData(10, "遗产免税率")]   // the last category
    [InlineData(11, "")]
    public void A_categorys_effect_name_is_its_catalogue_entry_and_blank_outside_the_ten(int category, string name)
    {
        var (game, _) = NewGame();

        Assert.Equal(name, game.Context.EffectNameOf(category));
    }

    /// <summary>
    /// The bag holds one item for each reason to be kept: a worn hat, a locked belt and a stack of
    /// stones, which is not equipment. Only the two free pieces of category 6 go, at 60 each, which
    /// makes the 120 in the message.
    /// </summary>
    [Fact]
    public void The_bulk_sale_sells_only_free_pieces_and_counts_them_all()
    {
        var (game, _) = NewGame();
        var hat = Piece(game, 1);
        game.Context.ToggleWearEquipment(hat);
        var belt = Piece(game, 4, locked: true);
        Piece(game, 6);
        Piece(game, 6);
        var stones = Stack(game, "3013", 3);
        var task = Task(game, RecordTypeEnum.SoldEquipment, 3);
        var gold = game.Player.Jb;

        var result = game.Context.SellAllEquipment();

        Assert.Equal(ActionOutcome.Done("装备已出售，获得金币:120"), result);
        Assert.Equal(gold + 120, game.Player.Jb);
        // Compares order as well as contents, so removing the sold pieces must not rearrange the
        // rest.
        Assert.Equal(new[] { hat, belt, stones }, game.Player.PlayerBagList);
        Assert.Equal(2, Today(game, RecordTypeEnum.SoldEquipment));
        // Both sales count towards the task, not just one for the whole action. Two of three is
        // short of the target, so Status stays 1.
        Assert.Equal((2.0, 1.0), (task.ProcessValue, task.Status));
    }

    /// <summary>
    /// The bag is not empty, but what it holds is either locked or not equipment. The sale must be
    /// refused, not reported as done with a gain of 0.
    /// </summary>
    [Fact]
    public void The_bulk_sale_with_nothing_to_sell_is_refused()
    {
        var (game, _) = NewGame();
        Piece(game, 4, locked: true);
        Stack(game, "3013", 3);
        var before = Snapshot(game);

        Assert.Equal(ActionOutcome.Refused("不存在可出售的装备"), game.Context.SellAllEquipment());
        AssertUnchanged(before, game);
    }
}
