using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Bench;

/// <summary>
/// The daily figures, which must not grow with the record, on the late-game record and on ten
/// times it (the tick and the hire have benchmarks of their own below).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GrowthRuleBenchmarks
{
    private LateGameRecord _game = null!;

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup() => _game = LateGameRecord.Build(scale: Scale);

    [Benchmark]
    public void UpdateHomeAttr() => _game.Context.UpdateHomeAttr();
}

/// <summary>
/// A normal recruit, as the recruit button makes one: a fresh id checked against the whole staff.
/// Each iteration hires a fixed number and the hires are let go before the next, so the staff
/// stays the size of the record measured.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(Hires)]
public class HireBenchmark
{
    private const int Hires = 1024;

    private LateGameRecord _game = null!;
    private string _city = "";
    private string _code = "";
    private int _staff;

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = LateGameRecord.Build(scale: Scale);
        var owned = _game.FirstOwned;
        _city = owned.CityCode!;
        _code = owned.Code!;
        _staff = _game.Player.EmployeeList!.Count;
    }

    [IterationSetup]
    public void LetGo()
    {
        var staff = _game.Player.EmployeeList!;
        staff.RemoveRange(_staff, staff.Count - _staff);
        // The shortened list is indexed again here, outside the timed hires.
        _game.Context.GetEmployeeId();
    }

    [Benchmark]
    public EmployeeModel AddNewEmployee() => _game.Context.AddNewEmployee(_city, 1, _code, 2, 2);
}

/// <summary>One second of the day clock, saving through the throttle, on the late-game record and on ten times it.</summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(TickBenchmark.TicksPerIteration)]
public class GrowthTickBenchmark
{
    private LateGameRecord _game = null!;

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup() => _game = LateGameRecord.Build(scale: Scale);

    [IterationSetup]
    public void Reset() => _game.Restore(_game.CloneRecord());

    [Benchmark]
    public void Tick() => _game.Context.Tick();
}

/// <summary>
/// The save as the player pays it: the serialisation alone (all a save into memory does) and
/// the save into a real file in a temporary folder with the flush to the device, the backup and
/// the rename; then the read and the start from that file. One record lives in the process, as
/// in the game, since the collections a read meets grow with what else is alive.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GrowthSaveBenchmarks
{
    private LateGameRecord _disk = null!;
    private string _folder = "";

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _disk = LateGameRecord.Build(scale: Scale, storage: new FileSaveStorage(_folder));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public byte[] SerializeOnly() => MessagePackSaveSerializer.Instance.Serialize(_disk.Player);

    [Benchmark]
    public void SaveFileToDisk() => _disk.Context.GameSave!.SaveFile(true);

    [Benchmark]
    public GameFileModel ReadFileFromDisk() => _disk.Context.GameSave!.ReadFile();

    [Benchmark]
    public void InitializeFromDisk() => _disk.Context.Initialize(null, null);
}
