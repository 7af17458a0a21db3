using BenchmarkDotNet.Attributes;
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Bench;

/// <summary>
/// The walks over the record's shape: the copy every background save hands its writer, the
/// read of a save with one field of the wrong kind (read, shaped, read again), the read of a
/// save a newer version wrote (its unknown field kept beside its object), and the mending pass
/// over every figure.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RecordShapeBenchmarks
{
    private LateGameRecord _game = null!;
    private byte[] _damaged = [];
    private byte[] _newer = [];

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = LateGameRecord.Build(scale: Scale);
        var bytes = MessagePackSaveSerializer.Instance.Serialize(_game.Player);
        var tree = (Dictionary<object, object?>)MessagePackSerializer.Deserialize<object>(bytes)!;
        var employees = (object?[])tree[nameof(GameFileModel.EmployeeList)]!;
        var last = (Dictionary<object, object?>)employees[^1]!;
        last[nameof(EmployeeModel.Level)] = "七";
        _damaged = MessagePackSerializer.Serialize<object>(tree);
        last[nameof(EmployeeModel.Level)] = 3;
        last["NewerVersionField"] = new object[] { 1, "新" };
        _newer = MessagePackSerializer.Serialize<object>(tree);
    }

    [Benchmark]
    public GameFileModel Snapshot() => MessagePackSaveSerializer.Instance.Snapshot(_game.Player);

    [Benchmark]
    public GameFileModel ReadDamaged() => MessagePackSaveSerializer.Instance.Deserialize(_damaged, _ => { });

    [Benchmark]
    public GameFileModel ReadNewer() => MessagePackSaveSerializer.Instance.Deserialize(_newer, _ => { });

    [Benchmark]
    public int Sanitize() => RecordGuard.Sanitize(_game.Player, _ => { });
}
