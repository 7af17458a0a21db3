using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Tests.Core;
using Quorvel.Tests.Support;
using Xunit.Abstractions;

namespace Quorvel.Tests.LongPlay;

public class LongPlayTests(ITestOutputHelper output)
{
    /// <summary>QUORVEL_TRIALS=full plays the whole two hundred years; the everyday run plays a shorter stretch.</summary>
    private static readonly bool Full = string.Equals(Environment.GetEnvironmentVariable("QUORVEL_TRIALS"), "full", StringComparison.OrdinalIgnoreCase);

    private static int Years => Full ? 200 : 60;

    [Theory]
    [InlineData(20261223)]
    [InlineData(777)]
    public void Random_presses_of_every_screen_for_years_keep_the_record_sound(int seed)
    {
        var scene = Scene(seed);
        // Old already, so that even the shorter run dies and is reborn.
        scene.Player.AgeSumDays = 55 * 360;
        var player = new LongPlayer(scene, seed);
        var firstYear = scene.Player.PlayerHomeAttr!.NowYear;

        player.PlayYears(Years);
        output.WriteLine(player.Summary());
        output.WriteLine("record digest " + Digest(scene.Player));

        Assert.True(player.Faults.Count == 0, string.Join("\n", player.Faults.Take(30)));
        Assert.True(scene.Player.PlayerHomeAttr!.NowYear - firstYear >= Years);
        Assert.True(player.Rebirths >= 1, "no death and rebirth in the run");
        Assert.DoesNotContain(scene.Game.Log.Lines, l => l.Level >= LogLevel.Error);

        // The screens were really played, and their spending and granting buttons acted.
        Assert.True(player.Spends > 50, $"only {player.Spends} taps spent anything");
        Assert.True(player.Gains > 50, $"only {player.Gains} taps brought anything in");
        Assert.True(player.CompaniesBought > 0, "no company bought");
        Assert.True(player.VideosWatched > 0, "no video watched to the end");
        foreach (var kind in new[] { RecordTypeEnum.UpgradeEquipment, RecordTypeEnum.SoldEquipment, RecordTypeEnum.ShopBuy, RecordTypeEnum.AdView, RecordTypeEnum.AddEmployee, RecordTypeEnum.BuyLc, RecordTypeEnum.MakeQy })
            Assert.True(player.Counted.GetValueOrDefault(kind) > 0, $"no tap led to {kind}; counted: {string.Join(", ", player.Counted)}");

        // The last state is saved whole and reads back field for field.
        scene.Context.GameSave!.SaveFile(true);
        var saved = MessagePackSaveSerializer.Instance.Deserialize(MessagePackSaveSerializer.Instance.Serialize(scene.Player));
        RecordGraph.AssertEqual(scene.Player, saved);
    }

    /// <summary>
    /// The whole game on the shipped catalogues with the long-lasting speed boost: a seeded random
    /// source, a device clock that moves with the frames, the simulated video of the desktop, a
    /// logged-in account and a gift-code service that grants at once. The first guides are left
    /// for the player to tap through.
    /// </summary>
    private static UiScene Scene(int seed) =>
        UiScene.Create(
            random: new SeededRandom(seed),
            catalogues: FastCatalogues.Instance,
            options: new UiScene.Options(ClockRuns: true),
            arrange: s => s.GiftCodes.Reply = new GiftCodeReply(true, new[] { new TapTapGiftModel { Name = "金币", Number = 1000 } }, null))
        .StartGame();

    /// <summary>
    /// A short digest of the record, the player's id left out (the only field drawn outside the
    /// seed): the same seed must reach the same digest, so a change to the scene that moves it
    /// moved the run.
    /// </summary>
    private static string Digest(GameFileModel record)
    {
        var id = record.Id;
        record.Id = null;
        try
        {
            return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(MessagePackSaveSerializer.Instance.Serialize(record)))[..16];
        }
        finally
        {
            record.Id = id;
        }
    }
}
