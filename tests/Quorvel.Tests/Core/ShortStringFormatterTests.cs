using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Core;

/// <summary>Short texts of a save are read back as shared strings; every text must still read back exactly as written.</summary>
public class ShortStringFormatterTests
{
    [Theory]
    [InlineData("")]
    [InlineData("1051")]
    [InlineData("a")]
    [InlineData("\0a")]
    [InlineData("12345678")]
    [InlineData("123456789")]
    [InlineData("春")]
    [InlineData("张三abc")]
    [InlineData("总裁总裁总")]
    [InlineData("🙂x")]
    public void Every_text_reads_back_as_written(string text)
    {
        var record = new GameFileModel { EmployeeList = [new() { Name = text, City = text + "b", Id = null }] };
        var read = MessagePackSaveSerializer.Instance.Deserialize(MessagePackSaveSerializer.Instance.Serialize(record));
        Assert.Equal(text, read.EmployeeList![0].Name);
        Assert.Equal(text + "b", read.EmployeeList[0].City);
        Assert.Null(read.EmployeeList[0].Id);
    }

    [Fact]
    public void Texts_alike_in_their_bytes_but_not_in_length_stay_apart_and_equal_ones_are_shared()
    {
        var record = new GameFileModel
        {
            EmployeeList = [new() { City = "a" }, new() { City = "\0a" }, new() { City = "\0\0a" }, new() { City = "a" }],
        };
        var bytes = MessagePackSaveSerializer.Instance.Serialize(record);
        // Each thread shares at most a few thousand texts, and a test thread may have read large
        // saves before this one: the read is made on a thread of its own.
        List<EmployeeModel>? read = null;
        var reader = new Thread(() => read = MessagePackSaveSerializer.Instance.Deserialize(bytes).EmployeeList);
        reader.Start();
        reader.Join();
        Assert.NotNull(read);
        Assert.Equal(["a", "\0a", "\0\0a", "a"], read.Select(e => e.City));
        Assert.Same(read[0].City, read[3].City);
    }
}
