/*
 * Each test writes a record with SerializePooled and holds the result against what Serialize gives
 * for the same record, either directly or after a storage or the dated backup has put it away.
 * Record builds most of the inputs, and its employee count decides whether the sequence comes out
 * as one piece or several. Disposing the pooled save ends each test, so its sequence is used up
 * before then. xUnit builds a new instance for each case, so each gets its own folder from the
 * constructor and loses it in Dispose.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// The writer's save is handed to the disk in the pooled pieces it was written into. Whatever
/// the record's size, the pieces must read as the one array the plain writer gives, and must
/// reach the file whole and in order.
/// </summary>
public sealed class PooledSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-pooled-" + Guid.NewGuid().ToString("N"));

    public PooledSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each value follows from the index alone, so equal counts give equal bytes: i = 45 gives age
    /// 25 and level 1.
    /// </summary>
    private static GameFileModel Record(int employees) => new()
    {
        Id = "player",
        Jb = 12_345,
        EmployeeList = Enumerable.Range(0, employees)
            .Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i, Age = 20 + i % 40, Level = 1 + i % 5 })
            .ToList(),
    };

    [Theory]
    [InlineData(0, true)]
    [InlineData(30, true)]
    [InlineData(5_000, false)]
    [InlineData(40_000, false)]
    public void The_pooled_save_is_the_plain_save_byte_for_byte(int employees, bool onePiece)
    {
        var record = Record(employees);
        var plain = MessagePackSaveSerializer.Instance.Serialize(record);

        using var pooled = MessagePackSaveSerializer.Instance.SerializePooled(record);

        // Pins which sizes cross a piece boundary; without it the large rows could pass while
        // exercising only the single-piece path.
        Assert.Equal(onePiece, pooled.Sequence.IsSingleSegment);
        Assert.Equal(plain.Length, pooled.Length);
        Assert.Equal(plain, pooled.ToArray());
    }

    [Fact]
    public void A_record_holding_a_newer_versions_fields_writes_them_back_through_the_pooled_path_too()
    {
        // Built from a dictionary because the key "Mood" has to be in the bytes without being a
        // property of the record.
        var grown = MessagePack.MessagePackSerializer.Serialize(new Dictionary<string, object?> { ["Id"] = "player", ["Jb"] = 5L, ["Mood"] = "开心" }, RawSave.Options);
        var record = MessagePackSaveSerializer.Instance.Deserialize(grown);

        using var pooled = MessagePackSaveSerializer.Instance.SerializePooled(record);

        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), pooled.ToArray());
        // The comparison above would also hold if both writers dropped the extra key, so its
        // survival is checked separately.
        Assert.True(NewerFields.InSave(pooled.ToArray()));
    }

    [Fact]
    public void A_save_in_many_pieces_reaches_the_file_whole_and_in_order()
    {
        var record = Record(40_000);
        var storage = new FileSaveStorage(_dir);
        using var pooled = MessagePackSaveSerializer.Instance.SerializePooled(record);

        storage.WriteDurable("gmrk_1.txt", pooled.Sequence);

        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), File.ReadAllBytes(Path.Combine(_dir, "gmrk_1.txt")));
    }

    [Fact]
    public void The_days_copy_of_a_save_in_many_pieces_is_the_save_whole_and_in_order()
    {
        var record = Record(40_000);
        using var pooled = MessagePackSaveSerializer.Instance.SerializePooled(record);
        // With a single piece, the order of pieces would go untested.
        Assert.False(pooled.Sequence.IsSingleSegment);
        // A fixed clock makes the copy's file name predictable, since the name carries the day.
        var clock = new ManualClock(new DateTime(2026, 12, 1, 9, 30, 0));

        new DatedBackups(_dir, clock, new CapturingLogger()).AfterSave(pooled.Sequence, record.Id);

        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), File.ReadAllBytes(Path.Combine(_dir, DatedBackups.FolderName, "gmrk_1-20261201.txt")));
    }

    [Fact]
    public void A_storage_that_takes_only_whole_arrays_is_handed_the_save_as_one()
    {
        var storage = new MemorySaveStorage();
        var record = Record(5_000);
        using var pooled = MessagePackSaveSerializer.Instance.SerializePooled(record);

        ((ISaveStorage)storage).WriteDurable("gmrk_1.txt", pooled.Sequence);

        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), storage.Read("gmrk_1.txt"));
    }
}
