using Quorvel.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Ui.Activities;

/// <summary>
/// The prepared save of the activity pages' scripted play (docs/scripts/acts-play.txt). With
/// QUORVEL_WRITE_FIXTURES=1 the test writes it anew from the rules; otherwise it checks that
/// the committed save still loads with the real serializer and carries what the play needs.
/// </summary>
public class ActsPlayFixtureTests
{
    // Stamped far ahead, so the window neither offers offline earnings nor resets the day over the play.
    private static readonly DateTime Stamp = new(2100, 1, 1, 9, 0, 0);

    [Fact]
    public void The_prepared_save_for_the_scripted_play_loads_with_what_the_play_needs()
    {
        var folder = Path.Combine(RepositoryRoot(), "tests", "fixtures", "acts-play");
        if (Environment.GetEnvironmentVariable("QUORVEL_WRITE_FIXTURES") == "1") Write(folder);

        var copy = Directory.CreateTempSubdirectory("quorvel-acts-").FullName;
        try
        {
            File.Copy(Path.Combine(folder, "gmrk_1.txt"), Path.Combine(copy, "gmrk_1.txt"));
            var game = TestGame.Create(catalogues: EmbeddedCatalogueSource.Instance, storage: new FileSaveStorage(copy),
                clock: new ManualClock(Stamp.AddHours(1)), initialize: false);
            game.Context.Initialize(null, null);

            var p = game.Player;
            Assert.Equal("acts-play", p.Id);
            Assert.Superset(new HashSet<string> { "qianyan", "home", "lc", "qy", "firend" }, p.MyPopGuideList!.ToHashSet());
            Assert.True(p.PlayerBagList!.First(b => b.Code == "3011").Num >= 3);
            Assert.True(p.Jb >= 100000);
            Assert.DoesNotContain(game.Context.Settings.NewcomerGiftCode, p.AwardCodeList!);
            Assert.Null(game.Context.CalcOffline());
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    private static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var game = TestGame.Create(random: new SeededRandom(7), catalogues: EmbeddedCatalogueSource.Instance,
            storage: new FileSaveStorage(folder), clock: new ManualClock(Stamp), initialize: false);
        game.Context.Initialize("acts-play", null);
        var p = game.Player;
        p.MyPopGuideList!.AddRange(new[] { "qianyan", "home", "attr", "employee", "lc", "qy", "firend" });
        p.Jb = 200000;
        game.Context.GetGoodsToBag("3011", 5);
        game.Context.GameSave!.SaveFile(true);
        foreach (var stale in new[] { "gmrk_1.txt.bak", "temp_gmrk_1.txt" })
            if (File.Exists(Path.Combine(folder, stale))) File.Delete(Path.Combine(folder, stale));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) return dir.FullName;
        throw new InvalidOperationException("Quorvel.sln not found above " + AppContext.BaseDirectory);
    }
}
