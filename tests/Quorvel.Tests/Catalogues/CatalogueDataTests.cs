/*
 * Guards the shipped catalogue data against rows that would load but break a rule. Load reads a
 * catalogue into its record type through GameHelper.JsonRead, and LoadAs does the same when the
 * type is known only at run time. One general test checks keys and field names across the
 * catalogues, and the others check codes, ranges and coverage in a single catalogue. They share no
 * state, so they can run in any order, and a failure usually points to a data row and not to the
 * rules.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Catalogues;

/// <summary>
/// The shipped catalogues, read the way the game reads them. Rule tests use their own small
/// fixtures; these guard the rows that the rules look up by code and the shapes they assume.
/// </summary>
public class CatalogueDataTests
{
    private static List<T> Load<T>(string name)
    {
        // A missing or unreadable catalogue should stop the test here with a clear failure and not
        // later with a null reference.
        var list = GameHelper.JsonRead<T>(EmbeddedCatalogueSource.Instance, name);
        Assert.NotNull(list);
        return list!;
    }

    private static IList LoadAs(Type recordType, string name)
    {
        // The record type arrives as a value, so the generic method has to be closed over it by
        // reflection. The parameter types are listed to pick this overload of JsonRead. An
        // exception thrown inside the call arrives wrapped in a TargetInvocationException.
        var read = typeof(GameHelper)
            .GetMethod(nameof(GameHelper.JsonRead), new[] { typeof(ICatalogueSource), typeof(string) })!
            .MakeGenericMethod(recordType);
        var list = (IList?)read.Invoke(null, new object[] { EmbeddedCatalogueSource.Instance, name });
        Assert.NotNull(list);
        return list!;
    }

    [Theory]
    [InlineData("city", typeof(CityModel), "Code")]
    [InlineData("profession", typeof(ProfessionModel), "Code")]
    [InlineData("equipment", typeof(EquipmentModel), "Code")]
    [InlineData("store", typeof(ShopModel), "Code")]
    [InlineData("task", typeof(TaskModel), "Code")]
    [InlineData("tz", typeof(TzModel), "Code")]
    [InlineData("qy", typeof(QyModel), "Code")]
    [InlineData("friend", typeof(FriendModel), "Id")]
    [InlineData("flmb", typeof(FlBigModel), "Id")]
    [InlineData("fljl", typeof(FlSmallModel), "Id")]
    public void Catalogue_parses_with_unique_keys_and_only_known_fields(string name, Type recordType, string keyName)
    {
        var rows = LoadAs(recordType, name);
        Assert.NotEmpty(rows);

        var key = recordType.GetProperty(keyName)!;
        // The key property differs by catalogue, Code or Id, so it is read by name through
        // reflection. A name that does not exist on the type fails on the first row.
        var keys = rows.Cast<object>().Select(r => (string?)key.GetValue(r)).ToList();
        // Blank keys are checked before duplicates, since a single row without a key would pass
        // the duplicate check.
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(k)));
        var duplicates = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(duplicates);

        // The reader matches names case-sensitively and drops unknown keys, so a misspelt key
        // would silently leave its field at the default instead of failing to load.
        var known = recordType.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        // The raw text is parsed a second time because the loaded records no longer show which
        // names were dropped. This read needs the Data/ prefix, which JsonRead is not given.
        // Comments and trailing commas are accepted so that they do not fail the check.
        using var document = JsonDocument.Parse(
            EmbeddedCatalogueSource.Instance.ReadText("Data/" + name)!,
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Only the names at the top level of each row are compared; names inside a nested object
        // would not be noticed.
        var unknown = document.RootElement.EnumerateArray()
            .SelectMany(o => o.EnumerateObject())
            .Select(p => p.Name)
            .Where(n => !known.Contains(n))
            .Distinct();
        Assert.Empty(unknown);
    }

    [Fact]
    public void The_starting_city_can_be_picked_among_enough_tier_five_cities()
    {
        var cities = Load<CityModel>("city");

        // Single fails both when the city is missing and when it appears twice.
        var start = Assert.Single(cities, c => c.Code == "1051");
        Assert.Equal(5, start.Quality);

        var pickable = cities.Where(c => c.Quality == 5).ToList();
        Assert.True(pickable.Count >= 24, $"only {pickable.Count} tier-5 cities");
    }

    [Fact]
    public void Every_city_can_greet_a_traveller()
    {
        // Adventures draw from the whole list, not only the pickable tier.
        Assert.All(Load<CityModel>("city"), c =>
        {
            // The city code is passed as the failure message, so the broken row can be found
            // without debugging.
            Assert.False(string.IsNullOrWhiteSpace(c.Name), c.Code);
            Assert.False(string.IsNullOrWhiteSpace(c.Desc), c.Code);
            Assert.InRange(c.Quality, 1, 5);
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_industry_has_a_favoured_company_in_every_season(int trade)
    {
        var companies = Load<ProfessionModel>("profession").Where(p => p.Trade == trade).ToList();

        // Six is a floor, not an exact count, so companies can be added without touching this
        // test.
        Assert.True(companies.Count >= 6, $"industry {trade} has {companies.Count} companies");
        Assert.All(companies, c => Assert.False(string.IsNullOrWhiteSpace(c.Name), c.Code));
        // The season test takes the remainder with the sign of Sort, so a negative Sort would
        // never match any season; compare with the very same expression.
        var seasons = companies.Select(c => c.Sort % 4).Distinct().Order().ToList();
        // The whole set is compared, so one negative remainder fails even when all four seasons
        // are covered: a Sort of -3 gives -3 and makes a fifth entry.
        Assert.Equal(new List<int> { 0, 1, 2, 3 }, seasons);
    }

    [Fact]
    public void Companies_belong_to_the_nine_industries_only()
    {
        // The test above looks at one industry at a time and would not notice a company filed
        // under 0 or 10.
        Assert.All(Load<ProfessionModel>("profession"), p => Assert.InRange(p.Trade, 1, 9));
    }

    /// <summary>
    /// The category is the code less 3000, and the type changes from 1 to 2 after category 10.
    /// Renumbering an item in the data therefore fails here.
    /// </summary>
    [Theory]
    [InlineData("3001", 1, 1)]
    [InlineData("3002", 1, 2)]
    [InlineData("3003", 1, 3)]
    [InlineData("3004", 1, 4)]
    [InlineData("3005", 1, 5)]
    [InlineData("3006", 1, 6)]
    [InlineData("3007", 1, 7)]
    [InlineData("3008", 1, 8)]
    [InlineData("3009", 1, 9)]
    [InlineData("3010", 1, 10)]
    [InlineData("3011", 2, 11)]
    [InlineData("3012", 2, 12)]
    [InlineData("3013", 2, 13)]
    [InlineData("3014", 2, 14)]
    [InlineData("3015", 2, 15)]
    public void Item_codes_carry_their_kind_and_category(string code, int type, int category)
    {
        var item = Assert.Single(Load<EquipmentModel>("equipment"), e => e.Code == code);
        Assert.Equal(type, item.Type);
        Assert.Equal(category, item.Category);
        Assert.False(string.IsNullOrWhiteSpace(item.Name));
    }

    [Fact]
    public void The_shop_sells_every_reward_kind()
    {
        // A category outside 1-19 takes the price and grants nothing.
        var categories = Load<ShopModel>("store").Select(s => s.Category).Distinct().Order().ToList();
        // The distinct sorted list must equal 1 to 19 exactly, so both a missing category and an
        // extra one fail.
        Assert.Equal(Enumerable.Range(1, 19).ToList(), categories);
    }

    [Fact]
    public void Both_shops_list_goods_that_can_actually_be_bought()
    {
        var goods = Load<ShopModel>("store");

        // The two lists can overlap: a good of type 1 with IsAdd set is sold for either currency,
        // and then both its prices and both its limits must be above zero.
        var diamond = goods.Where(s => s.Type == 1).ToList();
        var adCard = goods.Where(s => s.IsAdd).ToList();
        Assert.NotEmpty(diamond);
        Assert.NotEmpty(adCard);

        // A listed good with limit 0 is sold out from the first press; with price 0 it is free.
        Assert.All(diamond, s =>
        {
            Assert.True(s.ZsPrice > 0, $"{s.Code} diamond price {s.ZsPrice}");
            Assert.True(s.ZsLimit > 0, $"{s.Code} diamond limit {s.ZsLimit}");
        });
        Assert.All(adCard, s =>
        {
            Assert.True(s.AdPrice > 0, $"{s.Code} ad-card price {s.AdPrice}");
            Assert.True(s.AdLimit > 0, $"{s.Code} ad-card limit {s.AdLimit}");
        });
    }

    [Theory]
    [InlineData(11, 1)] // one voucher buys one unit of a product
    [InlineData(15, 3)] // a normal recruit takes three cards
    public void Spent_items_can_be_bought_in_the_quantity_one_use_needs_each_day(int category, int perDay)
    {
        // Before the first rebirth a purchase grants a single item.
        var daily = Load<ShopModel>("store")
            .Where(s => s.Category == category)
            .Sum(s => (s.Type == 1 ? s.ZsLimit : 0) + (s.IsAdd ? s.AdLimit : 0));
        // A good sold both ways counts twice: a diamond limit of 2 and an ad-card limit of 1 give
        // 3 a day. Limits add up over all goods of the category, so no single good has to cover
        // the need alone.
        Assert.True(daily >= perDay, $"category {category}: {daily} a day");
    }

    [Fact]
    public void Tasks_start_in_progress_and_advance_on_counted_kinds()
    {
        Assert.All(Load<TaskModel>("task"), t =>
        {
            // Tasks must ship in their starting state; a row with progress already filled in would
            // begin partly done.
            Assert.Equal(1, t.Status);
            Assert.Equal(0, t.ProcessValue);
            // The enum's first and last counted kinds are the bounds, so reordering its members
            // changes which task rows pass.
            Assert.InRange(t.TaskType, (int)RecordTypeEnum.KeepWork, (int)RecordTypeEnum.MakeQy);
            Assert.InRange(t.ShowType, 1, 2);
            Assert.True(t.Value > 0, $"{t.Code} target {t.Value}");
            Assert.True(t.AwardValue > 0, $"{t.Code} award {t.AwardValue}");
            Assert.False(string.IsNullOrWhiteSpace(t.Name), t.Code);
        });
    }

    [Theory]
    [InlineData(RecordTypeEnum.KeepWork)]
    [InlineData(RecordTypeEnum.SingleWork)]
    [InlineData(RecordTypeEnum.ManagerAttr)]
    [InlineData(RecordTypeEnum.UpgradeEquipment)]
    [InlineData(RecordTypeEnum.UpgradeExp)]
    [InlineData(RecordTypeEnum.ResetEquipment)]
    [InlineData(RecordTypeEnum.UpgradeStarEquipment)]
    [InlineData(RecordTypeEnum.SoldEquipment)]
    [InlineData(RecordTypeEnum.ShopBuy)]
    [InlineData(RecordTypeEnum.AdView)]
    [InlineData(RecordTypeEnum.AddEmployee)]
    [InlineData(RecordTypeEnum.BuyLc)]
    [InlineData(RecordTypeEnum.MakeQy)]
    public void Every_counted_kind_has_a_daily_task_and_an_achievement(RecordTypeEnum kind)
    {
        var tasks = Load<TaskModel>("task").Where(t => t.TaskType == (int)kind).ToList();
        // One row of each ShowType is enough, and more are allowed. A kind without one would be
        // counted with nothing to show for it on that side.
        Assert.Contains(tasks, t => t.ShowType == 1);
        Assert.Contains(tasks, t => t.ShowType == 2);
    }

    [Fact]
    public void Products_offer_both_kinds_with_terms_of_one_to_ten_years()
    {
        var products = Load<TzModel>("tz");
        var stable = products.Where(p => p.Type == 1).ToList();
        var risky = products.Where(p => p.Type == 2).ToList();

        Assert.True(stable.Count >= 4, $"{stable.Count} stable products");
        Assert.True(risky.Count >= 4, $"{risky.Count} risky products");
        // The two filters cannot overlap, so equal counts mean that each product is of type 1 or 2
        // and none is left out of both tabs.
        Assert.Equal(products.Count, stable.Count + risky.Count);
        Assert.All(products, p =>
        {
            Assert.InRange(p.Year, 1, 10);
            Assert.True(p.Value > 0, $"{p.Code} stake {p.Value}");
            Assert.InRange(p.RiskRate, 0, 100);
            Assert.True(p.AwardRate > 0, $"{p.Code} return {p.AwardRate}");
        });
        // The tab names promise that the stable side is the safer one.
        Assert.True(stable.Max(p => p.RiskRate) < risky.Min(p => p.RiskRate));
    }

    [Fact]
    public void Adventures_cover_every_reward_kind_with_chances_in_percent()
    {
        var rewards = Load<QyModel>("qy");

        // The first argument is the set that must be contained. Kinds 1 to 21 have to be present,
        // and further kinds would not fail the test.
        Assert.Superset(Enumerable.Range(1, 21).ToHashSet(), rewards.Select(r => r.AwardType).ToHashSet());
        Assert.All(rewards, r => Assert.InRange(r.Rate, 0, 100));
    }

    [Fact]
    public void Asset_multiplication_only_ever_grows_gold_a_little()
    {
        // Kind 9 multiplies the whole balance: below 1 it would take gold, far above it would
        // outweigh every other income.
        var multipliers = Load<QyModel>("qy").Where(r => r.AwardType == 9).ToList();
        Assert.NotEmpty(multipliers);
        // At the lower bound a balance of 1,000 becomes 1,010, and at the upper bound it doubles
        // to 2,000. A multiplier of exactly 1 fails too, as it would reward nothing.
        Assert.All(multipliers, r => Assert.InRange(r.Value, 1.01, 2));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Friends_show_every_friendship_state(int status)
    {
        var friends = Load<FriendModel>("friend").Where(f => f.Status == status).ToList();
        Assert.NotEmpty(friends);
        // A login left out of the data loads as the default date in the year 1, so this catches a
        // missing value.
        Assert.All(friends, f => Assert.NotEqual(default(DateTime), f.Login));
    }

    [Fact]
    public void Welfare_targets_rise_and_start_unpaid()
    {
        var targets = Load<FlBigModel>("flmb");

        Assert.All(targets, t => Assert.False(t.IsComplete, t.Id));
        Assert.All(targets, t => Assert.InRange(t.RewardType, 1, 3));
        var requests = targets.Select(t => t.AdRequest).ToList();
        Assert.True(requests[0] >= 1);
        // The targets are compared in catalogue order with a sorted copy that has no repeats. 1,
        // 3, 3 or 3, 1 would fail, so each target must be higher than the one before it.
        Assert.Equal(requests.Distinct().Order().ToList(), requests);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Welfare_offers_both_trial_vip_steps(double step)
    {
        // Comparing doubles directly works here because 1 and 2 are held exactly; a fractional
        // step would need a tolerance.
        var vip = Load<FlBigModel>("flmb").Where(t => t.RewardType == 3 && t.RewardValue == step);
        Assert.NotEmpty(vip);
    }

    [Theory]
    [InlineData("16001")]
    [InlineData("16002")]
    [InlineData("16003")]
    [InlineData("16006")]
    public void Boosts_that_the_rules_read_are_timed(string id)
    {
        var boost = Assert.Single(Load<FlSmallModel>("fljl"), b => b.Id == id);
        // Types 4 and 5 are left out because they belong to the instant boosts, which are paid at
        // once. A timed boost given one of those types would not count as timed.
        Assert.True(boost.Type is < 4 or 6, $"{id} has type {boost.Type}");
        Assert.True(boost.Time > 0, $"{id} adds {boost.Time} hours");
        Assert.True(boost.Effect > 0, $"{id} effect {boost.Effect}");
        Assert.True(boost.Limit > 0, $"{id} limit {boost.Limit}");
    }

    [Theory]
    [InlineData("16004", 4)]
    [InlineData("16005", 5)]
    public void Instant_boosts_pay_their_currency(string id, int type)
    {
        var boost = Assert.Single(Load<FlSmallModel>("fljl"), b => b.Id == id);
        // The type is what separates the two payouts, so swapping 4 and 5 in the data would pay
        // the wrong currency. No duration is asked of these boosts.
        Assert.Equal(type, boost.Type);
        Assert.True(boost.Effect > 0, $"{id} effect {boost.Effect}");
        Assert.True(boost.Limit > 0, $"{id} limit {boost.Limit}");
    }

    [Fact]
    public void Time_speed_up_doubles_the_pace_of_days()
    {
        var speed = Assert.Single(Load<FlSmallModel>("fljl"), b => b.Id == "16006");
        Assert.Equal(6, speed.Type);
        // The effect must be exactly 2, not merely above zero as for the other boosts, so any
        // change of pace in the data shows up here.
        Assert.Equal(2, speed.Effect);
    }
}
