using System.Globalization;
using BenchmarkDotNet.Running;
using Quorvel.Bench;

// --quick [samples]: a stopwatch look at the medians in seconds; anything else goes to the harness.
if (args.Length > 0 && args[0] == "--quick")
{
    var samples = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5000;
    QuickRun.Run(samples);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(TickBenchmark).Assembly).Run(args);
