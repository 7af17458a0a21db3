using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Core;

/// <summary>A late record's long lists are copied in pieces on several cores; the copy must be as whole and as separate as one made on one.</summary>
public sealed class RecordCopyChunksTests
{
    [Theory]
    [InlineData(RecordCopyChunks.ParallelFrom - 1)]
    [InlineData(RecordCopyChunks.ParallelFrom)]
    [InlineData(RecordCopyChunks.ParallelFrom * 4 + 7)]
    public void A_long_list_is_copied_whole_in_order_and_shares_nothing_with_the_record(int count)
    {
        var record = new GameFileModel
        {
            Id = "late",
            EmployeeList = Enumerable.Range(0, count).Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i, Level = i % 7 }).ToList(),
            StoreInfoList = Enumerable.Range(0, count / 2).Select(i => new StoreInfoModel { Code = "s" + i }).ToList(),
        };
        var before = MessagePackSaveSerializer.Instance.Serialize(record);

        var copy = RecordCloner.Clone(record);

        Assert.Equal(before, MessagePackSaveSerializer.Instance.Serialize(copy));
        Assert.NotSame(record.EmployeeList, copy.EmployeeList);
        for (var i = 0; i < count; i++) Assert.NotSame(record.EmployeeList![i], copy.EmployeeList![i]);
        // The rules go on changing the record while the writer has the copy.
        record.EmployeeList![^1].Level = 99;
        record.EmployeeList.RemoveAt(0);
        Assert.Equal(before, MessagePackSaveSerializer.Instance.Serialize(copy));
    }
}
