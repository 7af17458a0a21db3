using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Bench;

/// <summary>
/// One second of the day clock on the late-game record, saving through the 4-second throttle
/// as in play. Each iteration starts from the same copy of the record, so the measured ticks
/// always cover the same days and the character never reaches its rebirth.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(TicksPerIteration)]
public class TickBenchmark
{
    public const int TicksPerIteration = 4096;

    private LateGameRecord _game = null!;

    /// <summary>The same owned part in a world of 7 or all 28 tier-5 cities looked at.</summary>
    [Params(7, LateGameRecord.AllTierFiveCities)]
    public int CitiesLookedAt { get; set; }

    [GlobalSetup]
    public void Setup() => _game = LateGameRecord.Build(CitiesLookedAt);

    [IterationSetup]
    public void Reset() => _game.Restore(_game.CloneRecord());

    [Benchmark]
    public void Tick() => _game.Context.Tick();
}

/// <summary>The rules that read the record without changing what they read.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class RuleBenchmarks
{
    private LateGameRecord _game = null!;
    private string _city = "";
    private string _code = "";

    [Params(7, LateGameRecord.AllTierFiveCities)]
    public int CitiesLookedAt { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = LateGameRecord.Build(CitiesLookedAt);
        var owned = _game.FirstOwned;
        _city = owned.CityCode!;
        _code = owned.Code!;
    }

    [Benchmark]
    public void UpdateHomeAttr() => _game.Context.UpdateHomeAttr();

    [Benchmark]
    public StoreDetailModel GetStoreInfoByCode() => _game.Context.GetStoreInfoByCode(_city, _code);
}

/// <summary>
/// A return after 24 hours away. The calculation changes the record (and here ends the life),
/// so every invocation gets its own copy, made before the iteration starts.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(Copies)]
public class OfflineBenchmark
{
    private const int Copies = 16;

    private LateGameRecord _game = null!;
    private readonly GameFileModel[] _copies = new GameFileModel[Copies];
    private int _next;

    [GlobalSetup]
    public void Setup() => _game = LateGameRecord.Build();

    [IterationSetup]
    public void Prepare()
    {
        for (var i = 0; i < Copies; i++) _copies[i] = _game.CloneRecord();
        _next = 0;
    }

    [Benchmark]
    public OfflineModel? CalcOffline() => _game.RunOffline(_copies[_next++], TimeSpan.FromHours(24));
}

[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private LateGameRecord _game = null!;
    private GameSaveFile _save = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = LateGameRecord.Build();
        _save = _game.Context.GameSave!;
    }

    [Benchmark]
    public void SaveFile() => _save.SaveFile(true);

    [Benchmark]
    public GameFileModel ReadFile() => _save.ReadFile();
}

/// <summary>
/// The home screen's once-a-second header refresh on the headless tree, with the layout pass
/// and draw list of the frame that shows it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HeaderRefreshBenchmark
{
    private HeaderScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = HeaderScene.Build();

    [Benchmark]
    public int RefreshAndDraw() => _scene.RefreshAndDraw();
}
