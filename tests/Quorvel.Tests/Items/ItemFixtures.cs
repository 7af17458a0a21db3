using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using static Quorvel.Tests.Support.Scripted;

namespace Quorvel.Tests.Items;

/// <summary>Bag pieces, stacks, tasks and record snapshots for the item actions.</summary>
internal static class ItemFixtures
{
    public static PlayerBagModel Piece(TestGame game, int category, int quality = 1, int level = 0, int star = 0,
        double effect = 5, double lost = 3, bool locked = false, int xlCount = 0, int upgrades = 0, int starUps = 0)
    {
        var piece = new PlayerBagModel
        {
            UniqueCode = "bag-" + category + "-" + game.Player.PlayerBagList!.Count,
            Code = GameGlobalContext.EquipmentCodeOf(category),
            Type = 1,
            Category = category,
            Quanity = quality,
            Level = level,
            Star = star,
            Effect = effect,
            Num = 1,
            Lost = lost,
            Islock = locked,
            XlCount = xlCount,
            UpgradeCount = upgrades,
            UpgradeStarCount = starUps,
        };
        game.Player.PlayerBagList.Add(piece);
        return piece;
    }

    public static PlayerBagModel Stack(TestGame game, string code, int num)
    {
        var stack = new PlayerBagModel
        {
            UniqueCode = "stack-" + code,
            Code = code,
            Type = 2,
            Category = int.Parse(code[2..], System.Globalization.CultureInfo.InvariantCulture),
            Quanity = 1,
            Num = num,
        };
        game.Player.PlayerBagList!.Add(stack);
        return stack;
    }

    /// <summary>A task in progress that counts actions of one kind up to a target.</summary>
    public static TaskModel Task(TestGame game, RecordTypeEnum kind, int target)
    {
        var task = new TaskModel { Code = "t" + (int)kind, Name = "测试任务", ShowType = 2, TaskType = (int)kind, Value = target, Status = 1, ProcessValue = 0 };
        game.Player.PlayerTaskList!.Add(task);
        return task;
    }

    public static double Today(TestGame game, RecordTypeEnum kind) => game.Context.TodayRecordValue(kind);

    /// <summary>Fails unless the record is the same, field for field, as the snapshot.</summary>
    public static void AssertUnchanged(byte[] before, TestGame game) =>
        Assert.True(before.AsSpan().SequenceEqual(Snapshot(game)), "The record changed.");

    /// <summary>Test catalogues with a shop of the test's own.</summary>
    public static ICatalogueSource WithShop(string storeJson) => TestCatalogues.With(("store", storeJson));
}
