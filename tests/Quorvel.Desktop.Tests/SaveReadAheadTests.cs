/*
 * Exercises SaveReadAhead, which reads a save early through Run and later gives the result to the
 * first matching request. A test builds it from a serializer and a function that fetches the
 * bytes, calls Run, then asks through Deserialize with the bytes or TryTake with a fingerprint.
 * CountingReader wraps the real serializer and counts the reads, which shows whether a result was
 * reused or read again. Some tests use real files in a temporary folder, deleted at the end.
 */
using MessagePack;
using MessagePack.Resolvers;
using Quorvel.Core;
using Quorvel.Desktop;
using Quorvel.Model;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The save read while the start screen shows is handed to the start press: read once, the same
/// record and warnings as a read at the press, never stale when the file changed in between.
/// </summary>
public class SaveReadAheadTests
{
    /// <summary>
    /// The native DateTime resolver comes first because the composite uses the first resolver that
    /// offers a formatter for a type.
    /// </summary>
    private static readonly MessagePackSerializerOptions SaveOptions = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(NativeDateTimeResolver.Instance, ContractlessStandardResolver.Instance));

    [Fact]
    public void The_press_gets_the_record_read_ahead_with_its_warnings_and_nothing_is_read_twice()
    {
        // One field of the wrong kind: the read mends it and says so.
        var save = Save("ahead", jb: "lots");
        var reader = new CountingReader();
        var ahead = new SaveReadAhead(reader, () => save);
        ahead.Run();
        var warnings = new List<string>();

        // The clone is another array with equal bytes, so the match has to rest on content, not on
        // the reference.
        var record = ahead.Deserialize((byte[])save.Clone(), warnings.Add);

        Assert.Equal(1, reader.Reads);
        Assert.Equal("ahead", record.Id);
        var fresh = new List<string>();
        var direct = MessagePackSaveSerializer.Instance.Deserialize(save, fresh.Add);
        // Comparing serialized bytes covers the whole record without listing its fields.
        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(direct), MessagePackSaveSerializer.Instance.Serialize(record));
        Assert.Equal(fresh, warnings);
        // Without this, two empty lists would pass the comparison above and prove nothing.
        Assert.NotEmpty(warnings);
        // Any later read (the backup, a check of the file) is a read of its own.
        Assert.NotSame(record, ahead.Deserialize(save));
        Assert.Equal(2, reader.Reads);
    }

    [Fact]
    public void Saves_through_the_read_ahead_are_written_as_they_come_not_gathered_first()
    {
        // The game's serializer is the read ahead around the real one. Falling back on the plain
        // write made every save of a late game one new array of its whole size.
        var ahead = new SaveReadAhead(MessagePackSaveSerializer.Instance, () => null);
        var record = new GameFileModel { Id = "late", EmployeeList = [] };
        for (var i = 0; i < 5000; i++) record.EmployeeList.Add(new EmployeeModel { Id = "e" + i, Name = "员工" + i, City = "1051" });
        var output = new PieceCounter();

        ahead.SerializeTo(output, record);

        Assert.True(output.Pieces > 10, $"{output.Pieces} pieces");
        // Writing in pieces must still give exactly the bytes of the one-array write.
        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), output.Bytes.ToArray());
    }

    /// <summary>Takes what is written in small spans, as the save's file writer does, and counts them.</summary>
    private sealed class PieceCounter : System.Buffers.IBufferWriter<byte>
    {
        /// <summary>
        /// One buffer is reused for each piece, so Advance has to copy its bytes out before the
        /// writer asks for the next span.
        /// </summary>
        private byte[] _span = new byte[4096];
        public MemoryStream Bytes { get; } = new();
        public int Pieces { get; private set; }

        public void Advance(int count)
        {
            Bytes.Write(_span, 0, count);
            Pieces++;
        }

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            // Grows only when asked for more than it holds. The old content is dropped, which is
            // fine since advanced bytes are already in the stream.
            if (sizeHint > _span.Length) _span = new byte[sizeHint];
            return _span;
        }

        public Span<byte> GetSpan(int sizeHint = 0) => GetMemory(sizeHint).Span;
    }

    [Fact]
    public async Task A_press_before_the_read_ahead_ends_waits_for_it()
    {
        var save = Save("slow");
        using var release = new ManualResetEventSlim(false);
        // The gate holds the read ahead in the middle of its read. Reads is raised before the
        // wait, so once it shows 1 the read is known to be under way.
        var reader = new CountingReader { Gate = release };
        var ahead = new SaveReadAhead(reader, () => save);
        var running = Task.Run(ahead.Run);
        while (reader.Reads == 0) await Task.Delay(5);

        var press = Task.Run(() => ahead.Deserialize(save, null));
        await Task.Delay(100);
        // Still waiting after 100 ms: the press neither returned early nor began a second read, as
        // the final count of 1 confirms.
        Assert.False(press.IsCompleted);
        release.Set();

        Assert.Equal("slow", (await press).Id);
        await running;
        Assert.Equal(1, reader.Reads);
    }

    [Fact]
    public void The_press_takes_the_record_by_the_files_fingerprint_and_a_changed_file_is_read_afresh()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-ahead-");
        try
        {
            var storage = new FileSaveStorage(folder.FullName);
            // Big enough to take many pieces of the fingerprint's read.
            var record = new GameFileModel { Id = "ahead", EmployeeList = Enumerable.Range(0, 3_000).Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i }).ToList() };
            storage.WriteDurable(GameSaveFile.SaveName, MessagePackSaveSerializer.Instance.Serialize(record));
            var reader = new CountingReader();
            var ahead = new SaveReadAhead(reader, () => storage.Read(GameSaveFile.SaveName));
            ahead.Run();

            // The fingerprint comes from the file as it is now; it matches what Run read, so the
            // record is given without another read.
            var taken = ahead.TryTake(() => storage.Fingerprint(GameSaveFile.SaveName), null);

            Assert.Equal("ahead", taken!.Id);
            Assert.Equal(1, reader.Reads);
            // Only the first ask is answered.
            Assert.Null(ahead.TryTake(() => storage.Fingerprint(GameSaveFile.SaveName), null));

            var again = new SaveReadAhead(reader, () => storage.Read(GameSaveFile.SaveName));
            again.Run();
            record.EmployeeList![2_999].Name = "改过";
            storage.WriteDurable(GameSaveFile.SaveName, MessagePackSaveSerializer.Instance.Serialize(record));
            // One changed name alters the fingerprint, so the early record is withheld and the
            // caller has to read the file itself, as the next line does.
            Assert.Null(again.TryTake(() => storage.Fingerprint(GameSaveFile.SaveName), null));
            Assert.Equal("改过", again.Deserialize(storage.Read(GameSaveFile.SaveName), null).EmployeeList![2_999].Name);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_save_replaced_by_an_endless_file_before_the_press_is_read_no_further_than_a_save_can_be()
    {
        // The test needs /dev/zero, which Windows does not have.
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("quorvel-endless-");
        try
        {
            var storage = new FileSaveStorage(folder.FullName);
            storage.WriteDurable(GameSaveFile.SaveName, Save("ahead"));
            var ahead = new SaveReadAhead(new CountingReader(), () => storage.Read(GameSaveFile.SaveName));
            ahead.Run();
            File.Delete(Path.Combine(folder.FullName, GameSaveFile.SaveName));
            File.CreateSymbolicLink(Path.Combine(folder.FullName, GameSaveFile.SaveName), "/dev/zero");

            // /dev/zero never ends, so an unbounded fingerprint read would hang here. The bound
            // turns it into an IOException, which TryTake lets through to the caller.
            Assert.Throws<IOException>(() => ahead.TryTake(() => storage.Fingerprint(GameSaveFile.SaveName), null));
            // The read ahead is given up; the press goes on to the damaged-save path with its own read.
            Assert.Null(ahead.TryTake(() => storage.Fingerprint(GameSaveFile.SaveName), null));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_fingerprint_read_in_pieces_is_the_fingerprint_of_the_whole_and_a_file_past_the_bound_is_refused()
    {
        // An odd length, so reading in even-sized pieces leaves a short last one. The fixed seed
        // gives the same bytes on each run.
        var bytes = new byte[200_003];
        new Random(7).NextBytes(bytes);

        Assert.Equal(SaveFingerprint.Of(bytes), SaveFingerprint.Of(new MemoryStream(bytes), bytes.Length));
        Assert.NotEqual(SaveFingerprint.Of(bytes), SaveFingerprint.Of(bytes.AsSpan(0, bytes.Length - 1)));
        // A bound equal to the length is accepted above; one byte less is refused.
        Assert.Throws<IOException>(() => SaveFingerprint.Of(new MemoryStream(bytes), bytes.Length - 1));
    }

    [Fact]
    public void A_save_changed_before_the_press_is_read_afresh()
    {
        var reader = new CountingReader();
        var ahead = new SaveReadAhead(reader, () => Save("old"));
        ahead.Run();

        Assert.Equal("new", ahead.Deserialize(Save("new"), null).Id);
        // One read by Run on the old bytes and one by the press on the new ones.
        Assert.Equal(2, reader.Reads);
    }

    [Fact]
    public void A_save_the_read_ahead_could_not_read_fails_the_press_the_same_way()
    {
        var damaged = new byte[] { 0x85, 0xA2, 0x49, 0x64 };
        var ahead = new SaveReadAhead(MessagePackSaveSerializer.Instance, () => damaged);
        // Run returns normally although the bytes cannot be read; the failure surfaces only when
        // the press asks.
        ahead.Run();

        Assert.Throws<MessagePackSerializationException>(() => ahead.Deserialize(damaged, null));
    }

    [Fact]
    public void Without_a_save_the_press_reads_as_usual()
    {
        var reader = new CountingReader();
        var ahead = new SaveReadAhead(reader, () => null);
        ahead.Run();

        Assert.Equal("later", ahead.Deserialize(Save("later"), null).Id);
        // With null there was nothing to read ahead, so the single read is the press's own.
        Assert.Equal(1, reader.Reads);
    }

    /// <summary>
    /// Built from a dictionary instead of the model so that Jb can hold a value of the wrong kind,
    /// such as the text "lots". Null gives the valid 10.0.
    /// </summary>
    private static byte[] Save(string id, object? jb = null) => MessagePackSerializer.Serialize(
        new Dictionary<string, object?> { ["Id"] = id, ["Jb"] = jb ?? 10.0, ["EmployeeList"] = new object[] { new Dictionary<string, object?> { ["Id"] = "e1" } } },
        SaveOptions);

    private sealed class CountingReader : ISaveSerializer
    {
        private int _reads;

        /// <summary>
        /// Volatile here and Interlocked in Deserialize, because a test polls the count while
        /// another thread is reading.
        /// </summary>
        public int Reads => Volatile.Read(ref _reads);

        public ManualResetEventSlim? Gate { get; init; }

        public byte[] Serialize(GameFileModel record) => MessagePackSaveSerializer.Instance.Serialize(record);

        public void SerializeTo(System.Buffers.IBufferWriter<byte> output, GameFileModel record) => MessagePackSaveSerializer.Instance.SerializeTo(output, record);

        public GameFileModel Snapshot(GameFileModel record, GameFileModel? into) => MessagePackSaveSerializer.Instance.Snapshot(record, into);

        /// <summary>
        /// Goes through the overload below, so both forms are counted.
        /// </summary>
        public GameFileModel Deserialize(byte[] data) => Deserialize(data, null);

        public GameFileModel Deserialize(byte[] data, Action<string>? warn)
        {
            // Counted before the gate: a test waiting for the count to rise would otherwise never
            // get to open it.
            Interlocked.Increment(ref _reads);
            Gate?.Wait();
            return MessagePackSaveSerializer.Instance.Deserialize(data, warn);
        }
    }
}
