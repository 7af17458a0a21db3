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
    public static void Run(int samples, int scale = 1)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Building the late-game record at {scale}x ..."));
        var build = Stopwatch.StartNew();
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var game = LateGameRecord.Build(scale: scale, storage: new Quorvel.Core.FileSaveStorage(folder));
        var p = game.Player;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {p.StoreInfoList!.Count} companies looked at, {p.StoreInfoList.Count(s => s.IsOwn)} owned, " +
            $"{p.EmployeeList!.Count} employees ({p.EmployeeList.Count(e => e.IsOwn)} own), {p.PlayerBagList!.Count} bag entries, " +
            $"{p.PlayerLcList!.Count} wealth products, {p.PlayerEventsList!.Count} boosts, save {game.Storage.Read("gmrk_1.txt").Length / 1024} KiB, built in {build.ElapsedMilliseconds} ms"));
        Console.WriteLine();
        Console.WriteLine("| operation | samples | median | p90 | bytes/call |");
        Console.WriteLine("|---|---:|---:|---:|---:|");

        var ctx = game.Context;
        var owned = game.FirstOwned;
        var city = owned.CityCode!;
        var code = owned.Code!;

        // The tick changes the record: start again from the same copy every few thousand ticks,
        // outside the timed calls, as the harness does per iteration.
        Report("Tick()", Measure(samples * 4, i =>
        {
            if (i % TickBenchmark.TicksPerIteration == 0)
            {
                game.Restore(game.CloneRecord());
                return null;
            }
            return () => ctx.Tick();
        }));
        Report("UpdateHomeAttr()", Measure(samples, _ => () => ctx.UpdateHomeAttr()));
        // Each hire grows the staff by one; a few thousand leave the record's size as it was.
        Report("AddNewEmployee(recruit)", Measure(Math.Min(samples, 4000), _ => () => ctx.AddNewEmployee(city, 1, code, 2, 2)));
        game.Restore(game.CloneRecord());
        Report("GetStoreInfoByCode(owned)", Measure(samples * 4, _ => () => ctx.GetStoreInfoByCode(city, code)));

        // Every calculation gets a fresh copy, made in an untimed step just before it.
        var offlineSamples = Math.Max(samples / 100, 20);
        GameFileModel? copy = null;
        Report("CalcOffline(24 h)", Measure(offlineSamples, i =>
        {
            if (i % 2 == 0)
            {
                copy = game.CloneRecord();
                return null;
            }
            var mine = copy!;
            return () => game.RunOffline(mine, TimeSpan.FromHours(24));
        }));

        game.Restore(game.CloneRecord());
        var saves = Math.Max(samples / 50 / scale, 12);
        var serializer = Quorvel.Core.MessagePackSaveSerializer.Instance;
        Report("serialize the record (the in-memory save)", Measure(saves, _ => () => serializer.Serialize(ctx.Player!)));
        Report("GameSave.SaveFile(true), real file with fsync", Measure(saves, _ => () => ctx.GameSave!.SaveFile(true)));
        Report("GameSave.ReadFile(), real file", Measure(saves, _ => () => ctx.GameSave!.ReadFile()));
        Report("Initialize from the file", Measure(saves, i => () => ctx.Initialize(null, null)));
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        if (scale > 1) return;

        var scene = HeaderScene.Build();
        Report("Header refresh + draw list", Measure(samples, _ => () => scene.RefreshAndDraw()));
    }

    /// <summary>
    /// Runs a warm-up of a tenth of the samples (at least 60 calls), then times each call. The factory is called with a
    /// running step number and may return null to do untimed preparation at that step.
    /// </summary>
    private static (int Count, double MedianNs, double P90Ns, double BytesPerCall) Measure(int samples, Func<int, Action?> factory)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Enough calls for the tiered JIT to settle on optimised code before anything is timed.
        var warm = Math.Max(samples / 10, 60);
        var step = 0;
        for (var done = 0; done < warm; step++)
        {
            if (factory(step) is not { } warmOp) continue;
            warmOp();
            done++;
        }

        var times = new List<double>(samples);
        long bytes = 0;
        var tickNs = 1e9 / Stopwatch.Frequency;
        for (; times.Count < samples; step++)
        {
            var op = factory(step);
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
