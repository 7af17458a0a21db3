using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Ui.Career;

/// <summary>
/// The prepared save of the scripted play ("tests/fixtures/career-rich"): made with the rules on
/// the shipped catalogues and written by the real save file. Set QUORVEL_WRITE_CAREER_FIXTURE=1
/// to write it again; otherwise the test checks that the committed one still reads as intended.
/// </summary>
public class CareerFixtureTests
{
    private static string FixtureFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Quorvel.sln"), "tests", "fixtures", "career-rich");
    }

    private static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        var game = TestGame.Create(new SeededRandom(2026), EmbeddedCatalogueSource.Instance, new FileSaveStorage(folder));
        var c = game.Context;
        var p = game.Player;
        p.MyPopGuideList!.AddRange(new[] { "qianyan", "home", "employee" });
        p.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = "career-cards", Code = GameGlobalContext.RecruitCardCode, Type = 2, Category = 15, Num = 40 });
        p.Jb = 1e9;
        p.Zs = 200000;
        c.ZmProfession = 1;
        for (var i = 0; i < 3; i++) c.RecruitEmployee(2);
        c.RecruitEmployee(3);
        var first = p.EmployeeList!.First(e => e.IsOwn);
        c.UpgradeEmployee(first.Id);
        c.UpgradeEmployeeStar(first.Id);
        p.Jb = 1e9;
        // Stamped in the future, so opening it never offers offline earnings over the play.
        c.CurrentDateTime = new DateTime(2099, 1, 1);
        c.GameSave!.SaveFile(true);
        foreach (var f in Directory.GetFiles(folder))
            if (Path.GetFileName(f) != GameSaveFile.SaveName) File.Delete(f);
    }

    [Fact]
    public void The_prepared_save_reads_with_the_gold_and_guides_the_scripted_play_needs()
    {
        var folder = FixtureFolder();
        if (Environment.GetEnvironmentVariable("QUORVEL_WRITE_CAREER_FIXTURE") == "1") Write(folder);

        var record = MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(Path.Combine(folder, GameSaveFile.SaveName)));

        Assert.True(record.Jb >= 1e8);
        Assert.Superset(new HashSet<string> { "qianyan", "home", "employee" }, record.MyPopGuideList!.ToHashSet());
        Assert.Equal(4, record.EmployeeList!.Count(e => e.IsOwn && !e.IsOnWork));
        Assert.True(record.LastModifyTime > DateTime.Now);
        Assert.Equal("1051", record.CityCode);
    }
}
