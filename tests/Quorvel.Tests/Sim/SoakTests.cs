using System.Collections;
using System.Reflection;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Sim;

public class SoakTests
{
    private const int Years = 1000;

    // The speed boost of the fixed catalogue at an effect of 12: a day of 0.5 seconds, which
    // the clock ends at the first tick. That is the shortest day the clock has, so a thousand
    // years are 360 000 ticks of the real rules rather than a shortcut past them.
    private static readonly DictionaryCatalogueSource SoakCatalogues = TestCatalogues.With(("fljl", """
        [
          {"Id":"16001","Name":"收入加成","Time":1,"Type":1,"Effect":50,"Limit":3},
          {"Id":"16002","Name":"兼职加成","Time":1,"Type":2,"Effect":100,"Limit":3},
          {"Id":"16003","Name":"体力恢复","Time":1,"Type":3,"Effect":100,"Limit":3},
          {"Id":"16004","Name":"钻石","Time":0,"Type":4,"Effect":100,"Limit":3},
          {"Id":"16005","Name":"广告卡","Time":0,"Type":5,"Effect":2,"Limit":3},
          {"Id":"16006","Name":"时间加速","Time":1,"Type":6,"Effect":12,"Limit":3}
        ]
        """));

    private sealed class Run
    {
        public required ManualClock Clock { get; init; }
        public required MemorySaveStorage Storage { get; init; }
        public required SeededRandom Random { get; init; }
        public required GameGlobalContext Context { get; set; }
        public CapturingLogger Log { get; } = new();
    }

    private static GameGlobalContext Start(Run run, DateTime now, string? id)
    {
        var context = new GameGlobalContext(new GameServices
        {
            Random = run.Random,
            DeviceClock = run.Clock,
            RunClock = run.Clock,
            Catalogues = SoakCatalogues,
            SaveStorage = run.Storage,
            Serializer = MessagePackSaveSerializer.Instance,
            Toasts = new ToastCollector(),
            Logger = run.Log,
            Settings = new GameSettings(),
        });
        context.CurrentDateTime = now;
        context.Initialize(id, null);
        return context;
    }

    [Fact]
    public void A_thousand_years_of_play_keep_the_record_sound()
    {
        var clock = new ManualClock();
        var run = new Run { Clock = clock, Storage = new MemorySaveStorage(), Random = new SeededRandom(20261223), Context = null! };
        run.Context = Start(run, clock.Now, "soak-player");
        var player = new SoakPlayer(run.Context);

        // A player some way into the game: enough gold for the first companies.
        run.Context.Player!.Jb = 20_000_000;
        run.Context.Player.Zs = 30_000;

        var days = 0;
        var lastMonth = 0;
        var restarts = 0;
        var offers = 0;
        var calendarDays = 0;
        var settled = 0;
        var firstRelive = run.Context.Player.Relive;

        while (days < Years * 360)
        {
            var context = run.Context;
            if (!player.RenewBoosts())
            {
                // Today's speed views are used up: the run goes on past midnight, and the day's reset
                // at the next tick gives the boosts back.
                context.CurrentDateTime = context.CurrentDateTime.AddDays(1);
                calendarDays++;
            }

            var running = context.Player!.PlayerLcList!.Count(l => l.FinalTime > 0);
            clock.AdvanceSeconds(1);
            context.Tick();
            settled += running - context.Player!.PlayerLcList!.Count(l => l.FinalTime > 0);

            var p = context.Player!;
            if (p.CurrentSeconds == 0) days++;
            var home = p.PlayerHomeAttr!;
            if (home.NowMonth == lastMonth) continue;
            lastMonth = home.NowMonth;
            player.Decide();

            if (home.NowMonth == 1 && home.NowYear % 50 == 0) player.RecruitAndAppoint();
            if (home.NowMonth == 1 && days / 360 / 100 > restarts)
            {
                // Quit and come back ten minutes later: the record goes through the save, and the
                // time away through the offline rules.
                restarts++;
                context.GameSave!.SaveFile(true);
                var saved = MessagePackSaveSerializer.Instance.Serialize(p);
                run.Context = Start(run, context.CurrentDateTime.AddMinutes(10), null);
                RecordGraph.AssertEqual(MessagePackSaveSerializer.Instance.Deserialize(saved), run.Context.Player);
                player.Context = run.Context;
                var offer = run.Context.CalcOffline();
                if (offer != null)
                {
                    offers++;
                    run.Context.Player!.Jb += offer.NormalIncome;
                    run.Context.Player.Reputation += offer.NormalReputation;
                }
            }
        }

        var final = run.Context;
        var record = final.Player!;

        Assert.Equal(10, restarts);
        Assert.True(offers > 0, "no offline offer was ever made");
        Assert.True(calendarDays > 20, $"only {calendarDays} calendar days passed");
        Assert.True(settled > 1000, $"only {settled} wealth purchases settled");
        Assert.True(player.LcBought >= settled);
        Assert.True(player.BoostViews > 100);
        Assert.True(player.JobsTaken > 10);
        Assert.True(player.CompaniesBought >= 3, $"bought {player.CompaniesBought} companies");
        Assert.True(player.CompanyUpgrades > 0);
        Assert.True(player.Appointments >= 10);
        Assert.True(player.PieceUpgrades > 0);

        // Each life lasts 70 years plus the worn piece's few bonus years; offline years count too.
        var years = record.PlayerHomeAttr!.NowYear - 1001;
        Assert.InRange(years, Years, Years + 50);
        var lives = record.Relive - firstRelive;
        Assert.InRange(lives, years / 80 - 1, years / 70 + 1);
        Assert.InRange(record.AgeSumDays, 0, 80 * 360 + 30);

        var owned = record.StoreInfoList!.Where(s => s.IsOwn).ToList();
        Assert.True(owned.Count >= 3);
        Assert.Contains(owned, s => s.Level > 0);
        Assert.All(owned, s =>
        {
            Assert.NotNull(final.FindEmployee(s.ZcId));
            Assert.NotNull(final.FindEmployee(s.FzcId));
            Assert.InRange(s.DyNum, 1, 20);
        });
        Assert.True(record.PlayerEquipmentList!.Count(s => !string.IsNullOrEmpty(s.Id)) >= 5);

        AssertNumbersSound(record, "record");
        foreach (var store in owned)
        {
            AssertNumbersSound(final.GetStoreInfoByCode(store.CityCode!, store.Code!), "company " + store.Code);
        }

        // The last state saves and reads back field for field.
        final.GameSave!.SaveFile(true);
        var reread = Start(run, final.CurrentDateTime, null);
        RecordGraph.AssertEqual(record, reread.Player);
        RecordGraph.AssertEqual(record, MessagePackSaveSerializer.Instance.Deserialize(MessagePackSaveSerializer.Instance.Serialize(record)));
        Assert.DoesNotContain(run.Log.Lines, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    /// <summary>Every double of the graph finite, every int at or above 0 and short of its limit.</summary>
    private static void AssertNumbersSound(object? value, string path)
    {
        switch (value)
        {
            case null or string or bool or DateTime or Enum:
                return;
            case double d:
                Assert.True(double.IsFinite(d), $"{path} is {d}");
                return;
            case int i:
                Assert.True(i is >= 0 and < int.MaxValue, $"{path} is {i}");
                return;
            case IList list:
                for (var k = 0; k < list.Count; k++) AssertNumbersSound(list[k], $"{path}[{k}]");
                return;
        }
        foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0) continue;
            AssertNumbersSound(property.GetValue(value), path + "." + property.Name);
        }
    }
}
