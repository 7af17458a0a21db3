using Quorvel.Core;
using Quorvel.Desktop;
using Quorvel.Model;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// Which generation an object ends in is the whole heap's affair: a test beside it that pins a
/// buffer or reads with collections held off can leave the settled record a generation short.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeHeapCollection
{
    public const string Name = "the whole heap";
}

[Collection(WholeHeapCollection.Name)]
public class SettledRecordTests
{
    [Fact]
    public void The_record_read_ahead_is_handed_over_in_the_oldest_generation()
    {
        // Left young, the whole record was marked and moved up by collections in the home screen's frames.
        var save = MessagePackSaveSerializer.Instance.Serialize(new GameFileModel
        {
            Id = "settled",
            EmployeeList = Enumerable.Range(0, 2_000).Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i }).ToList(),
        });
        var ahead = new SaveReadAhead(MessagePackSaveSerializer.Instance, () => save);
        ahead.Run();

        var record = ahead.Deserialize((byte[])save.Clone());

        Assert.Equal(2, GC.GetGeneration(record));
        Assert.Equal(2, GC.GetGeneration(record.EmployeeList!));
        Assert.Equal(2, GC.GetGeneration(record.EmployeeList![^1]));
    }
}
