using System.Globalization;
using BenchmarkDotNet.Running;
using Quorvel.Bench;

// --quick [samples] [--scale N]: a stopwatch look at the medians in seconds; anything else goes to the harness.
if (args.Length > 0 && args[0] == "--quick")
{
    var samples = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5000;
    var at = Array.IndexOf(args, "--scale");
    var scale = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0 ? k : 1;
    QuickRun.Run(samples, scale);
    return;
}

// --write-save DIR [--scale N]: the record's save file written into DIR, for the frame benchmark's --data-dir.
if (args.Length > 1 && args[0] == "--write-save")
{
    var at = Array.IndexOf(args, "--scale");
    var scale = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0 ? k : 1;
    Directory.CreateDirectory(args[1]);
    var game = LateGameRecord.Build(scale: scale, storage: new Quorvel.Core.FileSaveStorage(args[1]));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Path.Combine(args[1], "gmrk_1.txt")}: the late-game record at {scale}x, {game.Player.EmployeeList!.Count} employees"));
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(TickBenchmark).Assembly).Run(args);
