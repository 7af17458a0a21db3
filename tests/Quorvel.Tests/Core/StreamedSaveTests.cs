/*
 * Each test saves one record twice, through SaveStreamWriter and through the plain Serialize, and
 * expects equal bytes. The streamed path is always SerializeTo, then Complete, then disposal of
 * the writer, and only after that is the target read. Targets are a counting memory stream, a real
 * file with its dated copy, and the in-memory storage. Record sizes are chosen to fall on both
 * sides of the writer's buffer.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// The writer's save goes from the serializer into its file through one small buffer. Whatever
/// the record's size, what reaches the file must be the one array the plain writer gives.
/// </summary>
public sealed class StreamedSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, made in the
    /// constructor and deleted in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-streamed-" + Guid.NewGuid().ToString("N"));

    public StreamedSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Builds the same record for the same arguments. The employee count sets the size of the save,
    /// and name lets a test put in one very long text.
    /// </summary>
    private static GameFileModel Record(int employees, string? name = null) => new()
    {
        Id = "player",
        Name = name,
        Jb = 12_345,
        EmployeeList = Enumerable.Range(0, employees)
            .Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i, Age = 20 + i % 40, Level = 1 + i % 5 })
            .ToList(),
    };

    /// <summary>A stream that counts the writes it is given.</summary>
    private sealed class CountingStream : MemoryStream
    {
        /// <summary>
        /// Counts calls to the span overload below; more than one call means the save came out in
        /// pieces.
        /// </summary>
        public int Writes;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Writes++;
            base.Write(buffer);
        }
    }

    /// <summary>
    /// The inner using block ends before the stream is read, so nothing of the save can still be
    /// sitting in the writer when the bytes are compared.
    /// </summary>
    private static (byte[] Bytes, int Writes) Streamed(GameFileModel record)
    {
        using var stream = new CountingStream();
        using (var output = new SaveStreamWriter(stream))
        {
            MessagePackSaveSerializer.Instance.SerializeTo(output, record);
            output.Complete();
        }
        return (stream.ToArray(), stream.Writes);
    }

    /// <summary>
    /// Records of 0 and 30 employees must come out in a single write, and those of 5,000 and 40,000
    /// in several. The write count keeps the large rows honest: a writer that gathered everything
    /// first would give equal bytes but fail there.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(30, false)]
    [InlineData(5_000, true)]
    [InlineData(40_000, true)]
    public void The_streamed_save_is_the_plain_save_byte_for_byte(int employees, bool inPieces)
    {
        var record = Record(employees);

        var (bytes, writes) = Streamed(record);

        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), bytes);
        Assert.Equal(inPieces, writes > 1);
    }

    [Fact]
    public void A_text_longer_than_the_buffer_comes_out_whole()
    {
        // Each of these characters takes 3 bytes in UTF-8, so this one text is about 900,000
        // bytes.
        var record = Record(3, name: new string('长', 300_000));

        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), Streamed(record).Bytes);
    }

    [Fact]
    public void A_record_holding_a_newer_versions_fields_writes_them_back_through_the_streamed_path_too()
    {
        // The save is built from a dictionary because the model has no "Mood" field to set.
        // Reading it must keep the unknown field with the record, or neither path could write it
        // back.
        var grown = MessagePack.MessagePackSerializer.Serialize(new Dictionary<string, object?> { ["Id"] = "player", ["Jb"] = 5L, ["Mood"] = "开心" }, RawSave.Options);
        var record = MessagePackSaveSerializer.Instance.Deserialize(grown);

        var bytes = Streamed(record).Bytes;

        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), bytes);
        // Equal bytes alone would also pass if both paths lost the field, so its presence is
        // checked separately.
        Assert.True(NewerFields.InSave(bytes));
    }

    [Fact]
    public void A_save_streamed_to_disk_and_its_days_copy_are_the_plain_save()
    {
        var record = Record(40_000);
        var storage = new FileSaveStorage(_dir);
        storage.WriteDurable("gmrk_1.txt", stream =>
        {
            // The writer is disposed when this callback ends, before WriteDurable goes on to
            // finish the file.
            using var output = new SaveStreamWriter(stream);
            MessagePackSaveSerializer.Instance.SerializeTo(output, record);
            output.Complete();
        });
        var plain = MessagePackSaveSerializer.Instance.Serialize(record);
        Assert.Equal(plain, File.ReadAllBytes(Path.Combine(_dir, "gmrk_1.txt")));

        // The fixed clock supplies the day in the copy's name, which the check below spells out.
        var clock = new ManualClock(new DateTime(2026, 12, 1, 9, 30, 0));
        new DatedBackups(_dir, clock, new CapturingLogger()).AfterSaveOf(Path.Combine(_dir, "gmrk_1.txt"), record.Id);

        Assert.Equal(plain, File.ReadAllBytes(Path.Combine(_dir, DatedBackups.FolderName, "gmrk_1-20261201.txt")));
        // The copy is made under a temporary name first; none may remain once it is complete.
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, DatedBackups.FolderName), "*" + WholeFile.TempSuffix));
    }

    [Fact]
    public void A_storage_that_keeps_files_in_memory_gathers_what_is_streamed_to_it()
    {
        // The call below goes through ISaveStorage because the overload taking a callback is
        // reached through the interface, not through the class.
        var storage = new MemorySaveStorage();
        var record = Record(5_000);

        ((ISaveStorage)storage).WriteDurable("gmrk_1.txt", stream =>
        {
            using var output = new SaveStreamWriter(stream);
            MessagePackSaveSerializer.Instance.SerializeTo(output, record);
            output.Complete();
        });

        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), storage.Read("gmrk_1.txt"));
    }
}
