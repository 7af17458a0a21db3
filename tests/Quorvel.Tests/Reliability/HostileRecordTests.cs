/*
 * Feeds hand-built saves to the two ways a save is read, a game restart over a storage and
 * SaveTransfer.Import, and checks what is refused, what play continues from and, in some tests,
 * how much memory was allocated. The restart tests keep one order: start a game, give Jb a known
 * figure, save so that there is something to fall back on, overwrite the save, restart. Id and Jb
 * then tell which file was read, since RecordWithList writes the id "hostile" and no Jb, while the
 * game's own id is "test-player". Other cases hold the opposite line: big or odd records that must
 * still be read.
 */
using System.Buffers;
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// Records made to do harm: a few kilobytes that would read to gigabytes, lists longer than
/// play can make them, lists of empty shells. Every read of a save (a start, an import)
/// refuses them before it builds anything, in bounded memory.
/// </summary>
public sealed class HostileRecordTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case its
    /// own folder. Only the path is made here, not the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-hostile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that stay in memory never create the folder, hence the Exists check. An
        // IOException, such as a file still held open, leaves the folder behind rather than
        // failing a test that passed.
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A record with an id and one list of <paramref name="count"/> copies of one entry (raw MessagePack bytes).</summary>
    internal static byte[] RecordWithList(string list, int count, byte[] entry)
    {
        // The 64 spare bytes cover everything before the entries: for 5,000,000 empty maps in
        // EmployeeList that is 1 + 3 + 8 + 13 + 5 = 30 bytes, so the record takes 5,000,030 bytes.
        var buffer = new ArrayBufferWriter<byte>(count * entry.Length + 64);
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(2);
        writer.Write("Id");
        writer.Write("hostile");
        writer.Write(list);
        writer.WriteArrayHeader(count);
        // The writer keeps its position to itself until it is flushed. Without this the entries,
        // which go straight to the buffer, would land over the headers.
        writer.Flush();
        for (var i = 0; i < count; i++) buffer.Write(entry);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// A MessagePack map with no keys: one byte that still counts as a whole list entry.
    /// </summary>
    private static readonly byte[] EmptyMap = { 0x80 };

    [Fact]
    public void A_three_kilobyte_line_of_five_million_empty_employees_is_refused_in_bounded_memory()
    {
        var save = RecordWithList("EmployeeList", 5_000_000, EmptyMap);
        var line = SaveTransfer.ExportBytes(save);
        // Guards the premise of the test: one byte repeated millions of times must shrink to a
        // tiny line, or the import would no longer show small input asking for a large result.
        Assert.True(line.Length < 4096, $"the attack line is {line.Length} characters");

        // The counter covers this thread only and does not fall when garbage is collected. It is
        // read after the line is built, so only the import is measured. The 48 MB limit leaves
        // about 10 bytes an entry, less than the smallest object takes, so building one object per
        // entry would break it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = SaveTransfer.Import(line);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(result.Ok);
        Assert.Null(result.Record);
        Assert.Equal(SaveTransfer.OutOfBounds, result.Message);
        // Inflating the 5 MB payload is all the work there is: nothing the size of a record is built.
        Assert.True(allocated < 48L << 20, $"the refusal allocated {allocated:N0} bytes");
    }

    [Fact]
    public void The_same_list_written_into_the_save_takes_the_damaged_save_path_and_the_backup_is_read()
    {
        var storage = new FileSaveStorage(_dir);
        var game = TestGame.Create(storage: storage);
        game.Player.Jb = 4321;
        // The second save turns the first into the backup, so both files hold 4321 before the save
        // is overwritten.
        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.SaveFile(true);
        File.WriteAllBytes(Path.Combine(_dir, GameSaveFile.SaveName), RecordWithList("EmployeeList", 5_000_000, EmptyMap));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var next = game.Restart();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("test-player", next.Player.Id);
        Assert.Equal(4321, next.Player.Jb);
        Assert.Contains("存档损坏，已从备份恢复上一次的进度", next.Toasts.Messages);
        // The hostile file is kept aside, never read into a record nor written back.
        Assert.Single(Directory.GetFiles(_dir, GameSaveFile.SaveName + ".damaged-*"));
        // The hostile record is about 5 MB, so a save under 64 KB must have been put back from the
        // backup.
        Assert.True(new FileInfo(Path.Combine(_dir, GameSaveFile.SaveName)).Length < 64 << 10);
        Assert.True(allocated < 48L << 20, $"the start allocated {allocated:N0} bytes");
    }

    [Theory]
    [InlineData("a link to an endless device")]
    [InlineData("a sparse file past the largest save")]
    public void A_save_longer_than_any_save_is_read_no_further_than_a_save_can_be_and_the_backup_continues(string what)
    {
        // Where there is no /dev/zero the test ends here and counts as passed, for the sparse case
        // too.
        if (OperatingSystem.IsWindows() || !File.Exists("/dev/zero")) return;
        var storage = new FileSaveStorage(_dir);
        var game = TestGame.Create(storage: storage);
        game.Player.Jb = 4321;
        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.SaveFile(true);
        var save = Path.Combine(_dir, GameSaveFile.SaveName);
        // A symbolic link cannot be created over an existing file.
        File.Delete(save);
        // The case is chosen by the start of its text, so rewording "a link" would change what is
        // tested. SetLength stores no data, yet the file reads as zeros to its full length; the
        // device never reaches an end at all, so only a cap on the bytes read stops it.
        if (what.StartsWith("a link", StringComparison.Ordinal)) File.CreateSymbolicLink(save, "/dev/zero");
        else using (var stream = new FileStream(save, FileMode.Create)) stream.SetLength(4 * DatedBackups.MaxCopyBytes);

        // The limit is three times MaxCopyBytes and the sparse file is four times, so reading all
        // of it into memory fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var next = game.Restart();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Before, the whole of it was read first: the device until the largest array failed, 8 GB of memory on the way.
        Assert.True(allocated < DatedBackups.MaxCopyBytes * 3, $"the start allocated {allocated:N0} bytes");
        Assert.Equal((4321.0, "test-player"), (next.Player.Jb, next.Player.Id));
        Assert.Contains(next.Toasts.Messages, m => m.EndsWith("已从备份恢复上一次的进度", StringComparison.Ordinal));
    }

    private static byte[] Map(params (string Key, object? Value)[] fields) =>
        MessagePackSerializer.Serialize(fields.ToDictionary(f => f.Key, f => f.Value), RawSave.Options);

    /// <summary>Saves of one hostile list each: what it is, and whether a start and an import must refuse it.</summary>
    public static TheoryData<string, string, int, byte[], bool> HostileLists => new()
    {
        { "past the bound", "EmployeeList", 1_000_001, Map(("Id", "x")), true },
        { "a small list past its bound", "PlayerAttrList", 1_001, Map(("Sort", 1)), true },
        { "mostly empty maps", "EmployeeList", 1_000, EmptyMap, true },
        { "mostly entries of unknown fields only", "StoreInfoList", 500, Map(("Zzz", 1)), true },
        { "mostly nil", "PlayerBagList", 500, [0xc0], true },
        { "mostly entries with an empty id", "EmployeeList", 500, Map(("Id", "")), true },
        { "a few bytes each that read to a whole record", "EmployeeList", 200_000, Map(("Id", "x")), true },
        { "a few shells among real entries", "EmployeeList", 64, EmptyMap, false },
        { "a small list at its bound", "PlayerAttrList", 1_000, Map(("Sort", 1), ("Name", "体力上限"), ("Value", 3)), false },
    };

    /// <summary>
    /// Every list repeats a single entry. PlayerAttrList is read at 1,000 entries and refused at
    /// 1,001, which pins its bound; 64 empty maps are read where 1,000 are refused, so empty
    /// entries alone do not condemn a short list.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileLists))]
    public void A_hostile_list_is_refused_by_the_start_and_the_import_alike(string what, string list, int count, byte[] entry, bool refused)
    {
        var save = RecordWithList(list, count, entry);
        var storage = new MemorySaveStorage();
        var game = TestGame.Create(storage: storage);
        game.Player.Jb = 4321;
        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.SaveFile(true);
        // Replaces the save alone, leaving the backup with 4321 for the restart to find.
        storage.WriteDurable(GameSaveFile.SaveName, save);

        var next = game.Restart();
        var import = SaveTransfer.Import(SaveTransfer.ExportBytes(save));

        // One comparison checks both outcomes: a refused record leaves the backup's id, an
        // accepted one brings in "hostile".
        Assert.True(refused == (next.Player.Id == "test-player"), what);
        Assert.True(refused == !import.Ok, what + ": " + import.Message);
        if (refused)
        {
            Assert.Equal(4321, next.Player.Jb);
            Assert.Contains(next.Log.Lines, l => l.Text.Contains("refused", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_large_save_of_real_entries_reads_whole()
    {
        // Staff as hiring makes them: drawn names, ids with the moment of hiring, figures that differ.
        var random = new Random(50);
        var record = new GameFileModel { Id = "large", EmployeeList = new() };
        for (var i = 0; i < 50_000; i++)
        {
            // The loop index follows two letters at the end of the id, so no two ids are equal
            // even when the drawn digits repeat.
            record.EmployeeList.Add(new EmployeeModel
            {
                Id = "2612" + random.Next(10, 24) + random.Next(0, 60) + random.Next(0, 60) + (char)('a' + random.Next(26)) + (char)('a' + random.Next(26)) + i,
                Name = "张王李赵"[random.Next(4)] + new string((char)('a' + random.Next(26)), 3), Quality = random.Next(1, 4), Level = random.Next(0, 30),
                Age = random.Next(20, 45), Salary = 120 * random.Next(1, 11), LevelGrow = random.NextDouble(), StarGrow = random.NextDouble(), Profession = random.Next(1, 10),
            });
        }
        var save = MessagePackSaveSerializer.Instance.Serialize(record);

        // The count shows that no entry was dropped on the way, which a read without an error
        // would not prove.
        Assert.Equal(50_000, MessagePackSaveSerializer.Instance.Deserialize(save).EmployeeList!.Count);
        var import = SaveTransfer.Import(SaveTransfer.ExportBytes(save));
        Assert.True(import.Ok, import.Message);
    }

    [Fact]
    public void With_the_save_and_its_backup_both_hostile_the_start_continues_from_the_daily_copy()
    {
        var clock = new ManualClock(new DateTime(2026, 12, 20, 10, 0, 0));
        var storage = new FileSaveStorage(_dir);
        var game = TestGame.Create(storage: storage, clock: clock);
        // Set before the first save, because the daily copy is the only place this figure survives
        // once both files are overwritten.
        game.Player.Jb = 8765;
        // The day's first save leaves its daily copy in backups/.
        game.Context.GameSave!.SaveFile(true);
        var hostile = RecordWithList("StoreInfoList", 600_000, EmptyMap);
        File.WriteAllBytes(Path.Combine(_dir, GameSaveFile.SaveName), hostile);
        File.WriteAllBytes(Path.Combine(_dir, GameSaveFile.SaveName + GameSaveFile.BackupSuffix), hostile);

        // One hour later is still the same day, so the copy to continue from is the one just made,
        // and the toast names that day.
        var next = game.Restart(now: clock.Now.AddHours(1));

        Assert.Equal(("test-player", 8765.0), (next.Player.Id!, next.Player.Jb));
        Assert.Contains(GameGlobalContext.DailyCopyToast(new DateTime(2026, 12, 20)), next.Toasts.Messages);
        // Ties the refusal to the length of the list rather than to some other failure to read.
        Assert.Contains(next.Log.Lines, l => l.Text.Contains("StoreInfoList holds 600,000 entries", StringComparison.Ordinal));
    }
}
