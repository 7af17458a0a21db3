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

BenchmarkSwitcher.FromAssembly(typeof(TickBenchmark).Assembly).Run(args);
