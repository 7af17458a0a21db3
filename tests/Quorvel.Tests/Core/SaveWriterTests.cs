/*
 * Tests run a test game with background saving over GatedStorage, an in-memory store whose writes
 * can be held or refused; one test uses real files instead. The usual path is to change the live
 * record, call SaveFile, which queues a copy for the writer, then call Flush and read back what
 * was stored. Flush has to come before any look at the storage, since SaveFile returns while its
 * write may still be waiting. A closed gate must be opened by someone before anything waits on the
 * writer, or the test hangs. Non-finite figures are checked twice: in the stored bytes after one
 * save, and in the live record after the next.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// Saves written by the background writer: the frame thread only stamps and copies the record,
/// the writer writes the copies one at a time in order, and its failures reach the same path.
/// </summary>
public class SaveWriterTests
{
    /// <summary>
    /// The four edits reach different depths: a plain figure, an element inside a list, the list
    /// itself and a nested object. If the copy shared any of these with the record, its bytes would
    /// no longer equal the ones taken before the edits.
    /// </summary>
    [Fact]
    public void The_copy_handed_to_the_writer_saves_as_the_record_and_shares_nothing_with_it()
    {
        var record = RecordGraph.Populated<GameFileModel>();
        // Taken before the copy and the edits, so it is the fixed measure of what the copy must
        // still hold.
        var before = MessagePackSaveSerializer.Instance.Serialize(record);

        var copy = MessagePackSaveSerializer.Instance.Snapshot(record);
        record.Jb += 1;
        record.EmployeeList![0].Salary += 1;
        record.StoreInfoList!.Clear();
        record.PlayerHomeAttr!.NowYear += 1;

        Assert.Equal(before, MessagePackSaveSerializer.Instance.Serialize(copy));
    }

    [Fact]
    public void SaveFile_returns_before_the_disk_is_touched_and_the_saves_land_in_order()
    {
        var storage = new GatedStorage();
        var game = TestGame.Create(storage: storage, saveInBackground: true);
        // The gate starts open so that creating the game cannot block on it; it is closed only
        // now, before the first save under test.
        storage.Gate.Reset();

        for (var i = 1; i <= 20; i++)
        {
            game.Player.Jb = i;
            game.Context.GameSave!.SaveFile(true);
        }
        // Every save is still waiting on the disk, and the frame thread went on regardless.
        Assert.False(storage.Exists(GameSaveFile.SaveName));

        // The gate opens before Flush. The other way round, Flush would wait for writes that are
        // themselves waiting for the gate.
        storage.Gate.Set();
        game.Context.GameSave!.Flush();

        // Twenty separate entries in rising order show that no queued save was dropped, merged or
        // overtaken, and that each carries the figure of its own moment, not the last one.
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (double)i), storage.Written);
        Assert.Equal(20, Read(storage, GameSaveFile.SaveName).Jb);
        // The backup holds the save before the newest: after 20 is written, 19 is left under the
        // backup name.
        Assert.Equal(19, Read(storage, GameSaveFile.SaveName + GameSaveFile.BackupSuffix).Jb);
        Assert.Equal(20, game.Restart().Player.Jb);
    }

    /// <summary>
    /// The first save succeeds so that a file exists to compare with after the refusal. The refused
    /// save must then leave that file as it was, set FailureReason and log the error.
    /// </summary>
    [Fact]
    public void A_refused_background_save_reaches_the_failure_path_and_the_next_good_one_clears_it()
    {
        var storage = new GatedStorage();
        var game = TestGame.Create(storage: storage, saveInBackground: true);
        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.Flush();

        // The second argument becomes the exception's HResult. Error is set only after Flush, so
        // the earlier save cannot run into it.
        storage.Error = new IOException("No space left on device", 28);
        game.Player.Jb = 5;
        game.Context.GameSave.SaveFile(true);
        game.Context.GameSave.Flush();
        Assert.Equal("磁盘空间不足", game.Context.GameSave.FailureReason);
        Assert.Contains(game.Log.Lines, l => l.Text == "Error saving game: No space left on device");
        Assert.NotEqual(5, Read(storage, GameSaveFile.SaveName).Jb);

        // The refused save was flushed before the error is lifted; a save still queued here would
        // be written after all. The record is not changed again, so the 5 that lands below is the
        // figure that was refused before.
        storage.Error = null;
        game.Context.GameSave.SaveFile(true);
        game.Context.GameSave.Flush();
        Assert.Null(game.Context.GameSave.FailureReason);
        Assert.Equal(5, Read(storage, GameSaveFile.SaveName).Jb);
    }

    /// <summary>
    /// Two saves are needed because they prove different things. The first shows that the stored
    /// bytes are finite although the record held NaN; the second shows that the live record is set
    /// to 0.
    /// </summary>
    [Fact]
    public void An_impossible_figure_never_reaches_the_disk_and_the_record_itself_is_mended_at_the_next_save()
    {
        var storage = new GatedStorage();
        var game = TestGame.Create(storage: storage, saveInBackground: true);
        game.Player.Zs = double.NaN;

        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.Flush();
        Assert.False(RecordGuard.HasNonFinite(storage.Read(GameSaveFile.SaveName)));

        game.Context.GameSave.SaveFile(true);
        // There is no Flush before this check, so the live record must already be mended when
        // SaveFile returns.
        Assert.Equal(0, game.Player.Zs);
    }

    /// <summary>
    /// The same rule on real files, with a record long enough to be written in several pieces. The
    /// figure sits at index 29,000 of 30,000, so the write has to be made good after it has begun,
    /// and the temporary file must be gone afterwards.
    /// </summary>
    [Fact]
    public void An_impossible_figure_deep_in_a_late_save_on_disk_never_reaches_the_save_even_after_part_is_written()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-nan-");
        try
        {
            var storage = new FileSaveStorage(dir.FullName);
            var game = TestGame.Create(storage: storage, saveInBackground: true);
            game.Player.EmployeeList = Enumerable.Range(0, 30_000).Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i, Salary = i }).ToList();
            // Far past the first pieces, which are in the file before the figure is seen.
            game.Player.EmployeeList[29_000].Salary = double.NaN;

            game.Context.GameSave!.SaveFile(true);
            game.Context.GameSave.Flush();

            var saved = storage.Read(GameSaveFile.SaveName);
            Assert.False(RecordGuard.HasNonFinite(saved));
            Assert.Equal(0, MessagePackSaveSerializer.Instance.Deserialize(saved).EmployeeList![29_000].Salary);
            Assert.False(storage.Exists(GameSaveFile.TempName));
            game.Context.GameSave.SaveFile(true);
            Assert.Equal(0, game.Player.EmployeeList[29_000].Salary);
            // The second save has to finish before the folder is deleted below, or the writer
            // could still be using it.
            game.Context.GameSave.Flush();
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Positive infinity becomes double.MaxValue, whereas NaN becomes 0 in the tests above. As
    /// there, the stored save is checked first and the live record after the following save.
    /// </summary>
    [Fact]
    public void An_overflowed_fortune_in_the_record_is_mended_to_the_largest_figure_not_wiped()
    {
        var storage = new GatedStorage();
        var game = TestGame.Create(storage: storage, saveInBackground: true);
        game.Player.Jb = double.PositiveInfinity;

        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.Flush();
        Assert.Equal(double.MaxValue, Read(storage, GameSaveFile.SaveName).Jb);

        game.Context.GameSave.SaveFile(true);
        Assert.Equal(double.MaxValue, game.Player.Jb);
    }

    /// <summary>
    /// An older save is put on disk first, then 4242 is queued behind the closed gate. If
    /// Initialize loaded without waiting, it would find the older save and the last check would
    /// fail.
    /// </summary>
    [Fact]
    public void Starting_a_game_waits_for_the_saves_on_their_way()
    {
        var storage = new GatedStorage();
        var game = TestGame.Create(storage: storage, saveInBackground: true);
        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.Flush();
        storage.Gate.Reset();
        game.Player.Jb = 4242;
        game.Context.GameSave.SaveFile(true);

        // Initialize blocks the test's own thread, so another thread has to open the gate. The
        // pause gives Initialize time to begin while the save is still held.
        var release = new Thread(() =>
        {
            Thread.Sleep(50);
            storage.Gate.Set();
        });
        release.Start();
        game.Context.Initialize(null, null);
        release.Join();

        Assert.Equal(4242, game.Player.Jb);
    }

    private static GameFileModel Read(ISaveStorage storage, string name) => MessagePackSaveSerializer.Instance.Deserialize(storage.Read(name));

    /// <summary>Memory files whose writes wait for the gate and may be refused; keeps the gold of each record written.</summary>
    private sealed class GatedStorage : ISaveStorage
    {
        private readonly MemorySaveStorage _inner = new();

        /// <summary>
        /// Set means open. Reset holds each later write at its start until Set is called.
        /// </summary>
        public ManualResetEventSlim Gate { get; } = new(true);

        /// <summary>
        /// While this is not null, each write that passes the gate throws it.
        /// </summary>
        public Exception? Error { get; set; }

        /// <summary>
        /// One entry for each write that succeeded, in the order of writing; refused writes leave
        /// none.
        /// </summary>
        public List<double> Written { get; } = new();

        public bool Exists(string name) => _inner.Exists(name);

        public byte[] Read(string name) => _inner.Read(name);

        public SaveFingerprint Fingerprint(string name) => _inner.Fingerprint(name);

        /// <summary>
        /// The order matters: wait, then refuse, then store, then note. A refused write therefore
        /// leaves both the files and the list untouched.
        /// </summary>
        public void WriteDurable(string name, byte[] data)
        {
            Gate.Wait();
            if (Error != null) throw Error;
            _inner.WriteDurable(name, data);
            // The list is filled on the writer's thread, hence the lock. The figure is read out of
            // the bytes given, so it shows what was stored and not what the live record holds by
            // now.
            lock (Written) Written.Add(MessagePackSaveSerializer.Instance.Deserialize(data).Jb);
        }

        public void Copy(string from, string to) => _inner.Copy(from, to);

        public void Replace(string from, string to) => _inner.Replace(from, to);

        public void Delete(string name) => _inner.Delete(name);

        public string MoveAside(string name, string tag) => _inner.MoveAside(name, tag);

        public string Describe(string name) => _inner.Describe(name);
    }
}
