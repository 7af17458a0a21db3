using Microsoft.Extensions.Logging;
using Quorvel.Core;

// Saves a changing record into the given folder as fast as it can, through the game's own
// storage and saver, until it is killed. After each save returns it prints the generation it
// wrote, so whoever kills it knows which saves were complete.
//
//   Quorvel.SaveProbe FOLDER [--background]
//
// With --background the saves go through the game's background writer, and a generation is
// reported once the writer has finished it.
//
// It continues from the record it finds there (a save written by an earlier run of the probe),
// so generations keep rising across kills.
//
//   Quorvel.SaveProbe FOLDER --action NAME
//
// Starts a game on the folder as the desktop does (background writer), saves once so the
// throttle holds, does one action that spends something outside the record, prints "acted" and
// then waits to be killed: whatever the action kept must be on disk by then.

if (args.Length == 3 && args[1] == "--action") return ProbeActions.Run(args[0], args[2]);
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--background"))
{
    Console.Error.WriteLine("usage: Quorvel.SaveProbe FOLDER [--background] | FOLDER --action NAME");
    return 2;
}

var log = new StderrLogger();
var context = new GameGlobalContext(new GameServices
{
    SaveStorage = new FileSaveStorage(args[0]),
    Logger = log,
    Settings = new GameSettings(),
    SaveInBackground = args.Length == 2,
});
context.Initialize(null, null);
// Only the saves of this run count as failures.
log.Failed = false;
var player = context.Player!;
long generation = player.Id == ProbeRecord.Id ? (long)player.Jb : 0;
player.Id = ProbeRecord.Id;

var stdout = Console.Out;
while (true)
{
    generation++;
    ProbeRecord.Stamp(player, generation);
    context.GameSave!.SaveFile(true);
    context.GameSave.Flush();
    if (log.Failed) return 1;
    stdout.WriteLine(generation);
    stdout.Flush();
}

/// <summary>What the probe changes per generation; the file's length changes with it.</summary>
internal static class ProbeRecord
{
    public const string Id = "save-probe";

    public static void Stamp(Quorvel.Model.GameFileModel player, long generation)
    {
        player.Jb = generation;
        player.Zs = generation * 3;
        var guides = player.MyPopGuideList ??= new List<string>();
        guides.Clear();
        for (var i = 0; i < generation % 40; i++) guides.Add("g" + generation + "-" + i);
    }
}

internal sealed class StderrLogger : ILogger
{
    public bool Failed { get; set; }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (logLevel < LogLevel.Warning) return;
        Failed = true;
        Console.Error.WriteLine(formatter(state, exception));
    }
}

/// <summary>The actions whose result cannot be had again, each done once on a running game.</summary>
internal static class ProbeActions
{
    public static int Run(string folder, string action)
    {
        var context = new GameGlobalContext(new GameServices
        {
            SaveStorage = new FileSaveStorage(folder),
            Logger = new StderrLogger(),
            Settings = new GameSettings(),
            SaveInBackground = true,
        });
        context.CurrentDateTime = DateTime.Now;
        context.Initialize(null, null);
        var p = context.Player!;
        p.Jb = 1_000_000;
        p.Zs = 100_000;
        p.AdCard = 1_000;
        p.AttrPoint = 0;
        context.GameSave!.SaveFile(true);
        context.GameSave.Flush();

        switch (action)
        {
            case "gift-reply":
                context.ApplyGiftItems([new Quorvel.Model.TapTapGiftModel { Name = "金币", Number = 12345 }]);
                break;
            case "boost-ad":
                context.ApplyBoostReward(context.FlSmallList!.First(k => k.Type == 4 || k.Type == 5).Id!);
                break;
            case "travel-ad":
                context.QyAdWatched();
                break;
            case "paid-travel":
                if (!context.DealQyResult(false).Ok) return 1;
                break;
            case "attr-reset-ad":
                p.PlayerAttrList![0].Value = 5;
                if (!context.ResetAttrPoints().Ok) return 1;
                break;
            case "shop-buy":
                if (!context.BuyShopGood(context.ShopGoods(GameGlobalContext.DiamondShop)[0], GameGlobalContext.DiamondShop).Ok) return 1;
                break;
            default:
                Console.Error.WriteLine("unknown action " + action);
                return 2;
        }
        Console.Out.WriteLine("acted");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
