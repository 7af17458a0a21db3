using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Ui.Options;

/// <summary>
/// The exported save that the options' scripted play (docs/scripts/options.txt) imports by its
/// path: a late life with ten game years of monthly samples, so the statistics' charts have
/// something to draw. With QUORVEL_WRITE_FIXTURES=1 it is written anew from the rules;
/// otherwise the committed line is checked to import with what the play shows.
/// </summary>
public class OptionsPlayFixtureTests
{
    [Fact]
    public void The_prepared_export_imports_with_ten_years_of_months()
    {
        var path = Path.Combine(RepositoryRoot(), "tests", "fixtures", "options-play", "stats-save.txt");
        if (Environment.GetEnvironmentVariable("QUORVEL_WRITE_FIXTURES") == "1") Write(path);

        var result = SaveTransfer.Import(path);

        Assert.True(result.Ok, result.Message);
        var p = result.Record!;
        Assert.Equal(("options-play", 2, 42), (p.Id, p.Relive, (int)(p.AgeSumDays / 360)));
        Assert.Equal(PlayerStatsModel.MaxMonths, p.PlayerStats!.GoldByMonth!.Count);
        Assert.Equal(PlayerStatsModel.MaxMonths, p.PlayerStats.NetIncomeByMonth!.Count);
        Assert.Contains(p.PlayerStats.NetIncomeByMonth, v => v < 0);
        Assert.DoesNotContain(p.PlayerStats.GoldByMonth, v => v < 0);
        Assert.Superset(new HashSet<string> { "qianyan", "home" }, p.MyPopGuideList!.ToHashSet());
    }

    private static void Write(string path)
    {
        var game = TestGame.Create(random: new SeededRandom(11), catalogues: EmbeddedCatalogueSource.Instance,
            clock: new ManualClock(new DateTime(2100, 1, 1, 9, 0, 0)), initialize: false);
        game.Context.Initialize("options-play", null);
        var p = game.Player;
        p.MyPopGuideList!.AddRange(new[] { "qianyan", "home", "attr", "employee", "lc", "qy", "firend" });
        p.Jb = 3.2e8;
        p.Zs = 12000;
        p.Relive = 2;
        p.AgeSumDays = 360 * 42 + 95;
        var stats = game.Context.Stats();
        stats.ThisLife = new LifeStatsModel
        {
            PlayedSeconds = 5 * 3600 + 23 * 60, HighestGold = 3.4e8, CompaniesBought = 9, CompaniesSold = 2,
            EmployeesRecruited = 31, AdsWatched = 12, GiftCodesRedeemed = 1, Travels = 17,
        };
        stats.PastLives = new LifeStatsModel
        {
            PlayedSeconds = 11 * 3600 + 8 * 60, GameDays = 360 * 141, Rebirths = 2, HighestGold = 9.1e8, CompaniesBought = 20,
            CompaniesSold = 11, EmployeesRecruited = 64, AdsWatched = 30, GiftCodesRedeemed = 2, Travels = 41,
        };
        // Gold climbs with the companies and dips where one was bought; the net income has its
        // bad winters, so the chart shows losses under the zero line.
        for (var m = 0; m < PlayerStatsModel.MaxMonths; m++)
        {
            var year = m / 12.0;
            stats.GoldByMonth!.Add(Math.Round(2e6 * Math.Pow(1.52, year) * (1 + 0.08 * Math.Sin(m * 0.9)) * (m % 17 == 16 ? 0.55 : 1)));
            stats.NetIncomeByMonth!.Add(Math.Round(1.5e5 * year * year + 4e5 * Math.Sin(m * 0.55) - (m % 12 is 10 or 11 ? 6e5 : 0)));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, game.Context.ExportSaveLine() + "\n");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) return dir.FullName;
        throw new InvalidOperationException("Quorvel.sln not found above " + AppContext.BaseDirectory);
    }
}
