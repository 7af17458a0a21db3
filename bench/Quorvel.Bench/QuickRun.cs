using System.Diagnostics;
using System.Globalization;
using Quorvel.Model;

namespace Quorvel.Bench;

/// <summary>
/// A fast look without the harness: each operation is timed call by call with the stopwatch and
/// the median is printed, with the bytes allocated per call on average.
/// </summary>
public static class QuickRun
{
    public static void Run(int samples)
    {
        Console.WriteLine("Building the late-game record ...");
        var build = Stopwatch.StartNew();
        var game = LateGameRecord.Build();
        var p = game.Player;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  built in {build.ElapsedMilliseconds} ms: {p.StoreInfoList!.Count} companies looked at, {p.StoreInfoList.Count(s => s.IsOwn)} owned, " +
            $"{p.EmployeeList!.Count} employees ({p.EmployeeList.Count(e => e.IsOwn)} own), {p.PlayerBagList!.Count} bag entries, " +
            $"{p.PlayerLcList!.Count} wealth products, {p.PlayerEventsList!.Count} boosts, save {game.Storage.Read("gmrk_1.txt").Length / 1024} KiB"));
        Console.WriteLine();
        Console.WriteLine("| operation | samples | median | p90 | bytes/call |");
        Console.WriteLine("|---|---:|---:|---:|---:|");

        var ctx = game.Context;
        var owned = game.FirstOwned;
        var city = owned.CityCode!;
        var code = owned.Code!;

        // The tick changes the record: start again from the same copy every few thousand ticks,
        // outside the timed calls, as the harness does per iteration.
        var tickCopies = 0;
        Report("Tick()", Measure(samples * 4, i =>
        {
            if (i % TickBenchmark.TicksPerIteration == 0)
            {
                game.Restore(game.CloneRecord());
                tickCopies++;
                return null;
            }
            return () => ctx.Tick();
        }));
        Report("UpdateHomeAttr()", Measure(samples, _ => () => ctx.UpdateHomeAttr()));
        Report("GetStoreInfoByCode(owned)", Measure(samples * 4, _ => () => ctx.GetStoreInfoByCode(city, code)));

        var offlineSamples = Math.Max(samples / 200, 10);
        var copies = new GameFileModel[offlineSamples];
        for (var i = 0; i < copies.Length; i++) copies[i] = game.CloneRecord();
        Report("CalcOffline(24 h)", Measure(offlineSamples, i => () => game.RunOffline(copies[i], TimeSpan.FromHours(24))));

        game.Restore(game.CloneRecord());
        var saves = Math.Max(samples / 100, 20);
        Report("GameSave.SaveFile(true)", Measure(saves, _ => () => ctx.GameSave!.SaveFile(true)));
        Report("GameSave.ReadFile()", Measure(saves, _ => () => ctx.GameSave!.ReadFile()));
    }

    /// <summary>
    /// Runs a warm-up of a tenth of the samples, then times each call. The factory may return
    /// null to do untimed preparation at that step; such steps are not samples.
    /// </summary>
    private static (int Count, double MedianNs, double P90Ns, double BytesPerCall) Measure(int samples, Func<int, Action?> factory)
    {
        var warm = Math.Max(samples / 10, 1);
        for (var i = 0; i < warm; i++) factory(i)?.Invoke();

        var times = new List<double>(samples);
        long bytes = 0;
        var tickNs = 1e9 / Stopwatch.Frequency;
        for (var i = 0; i < samples; i++)
        {
            var op = factory(i);
            if (op == null) continue;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            op();
            var end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add((end - start) * tickNs);
        }
        times.Sort();
        return (times.Count, times[times.Count / 2], times[(int)(times.Count * 0.9)], (double)bytes / times.Count);
    }

    private static void Report(string name, (int Count, double MedianNs, double P90Ns, double BytesPerCall) r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {r.Count} | {Format(r.MedianNs)} | {Format(r.P90Ns)} | {r.BytesPerCall:0} |"));

    private static string Format(double ns) => ns switch
    {
        >= 1e6 => string.Create(CultureInfo.InvariantCulture, $"{ns / 1e6:0.00} ms"),
        >= 1e3 => string.Create(CultureInfo.InvariantCulture, $"{ns / 1e3:0.00} µs"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{ns:0} ns"),
    };
}
