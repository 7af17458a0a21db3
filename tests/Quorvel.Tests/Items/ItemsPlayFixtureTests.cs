using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Items;

/// <summary>
/// The save the item pages' scripted play starts from, built by the rules and written with the
/// real serializer. Set QUORVEL_WRITE_FIXTURES=1 to write it anew; otherwise the committed file
/// must still read and hold what the play relies on.
/// </summary>
public class ItemsPlayFixtureTests
{
    public const string HatCode = "demo-hat";
    public const string BeltCode = "demo-belt";

    private static string FixturePath([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "fixtures", "items-play", GameSaveFile.SaveName));

    internal static GameFileModel Build()
    {
        var game = TestGame.Create(random: new SeededRandom(6), catalogues: EmbeddedCatalogueSource.Instance);
        var p = game.Player;
        p.MyPopGuideList!.AddRange(new[] { "qianyan", "home", "attr" });
        p.AdCard = 20;
        p.AttrPoint = 3;
        p.ExpPoint = 2;
        game.SetAttr(1, 2);
        game.SetAttr(3, 1);
        p.PlayerExpList!.Add(new PlayerExpModel { Profession = 1, Name = "互联网", Year = 1, Month = 4, Effect = 1 });
        p.PlayerBagList!.Add(new PlayerBagModel
        {
            UniqueCode = HatCode, Code = "3001", Type = 1, Category = 1, Quanity = 3, Effect = 24, Num = 1, Lost = 4,
        });
        p.PlayerBagList.Add(new PlayerBagModel
        {
            UniqueCode = BeltCode, Code = "3004", Type = 1, Category = 4, Quanity = 4, Effect = 30, Num = 1, Lost = 3, Islock = true,
        });
        game.Context.GetGoodsToBag("3013", 5);
        // No stamp of a last save: the play opens on the home screen, not on offline earnings,
        // and the daily reset runs on whatever day it is played.
        p.LastModifyTime = null;
        p.DataTime = null;
        return p;
    }

    [Fact]
    public void The_committed_play_save_reads_and_holds_the_pieces_the_play_presses()
    {
        var path = FixturePath();
        if (Environment.GetEnvironmentVariable("QUORVEL_WRITE_FIXTURES") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, MessagePackSaveSerializer.Instance.Serialize(Build()));
        }

        var saved = MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(path));

        Assert.Equal(new[] { HatCode, BeltCode }, saved.PlayerBagList!.Where(b => b.Type == 1).Select(b => b.UniqueCode));
        Assert.True(saved.PlayerBagList!.Single(b => b.UniqueCode == BeltCode).Islock);
        Assert.True(saved.Zs >= 300 && saved.AdCard >= 10 && saved.AttrPoint >= 1);
        Assert.Null(saved.LastModifyTime);
        Assert.Subset(saved.MyPopGuideList!.ToHashSet(), new HashSet<string> { "qianyan", "home", "attr" });
    }
}
