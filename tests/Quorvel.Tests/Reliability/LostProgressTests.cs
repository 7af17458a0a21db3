/*
 * Follows a player's gold through saves, restarts, deletion and refused writes, and checks which
 * record ends up in the save and which in its backup. Tests on real folders use Game, with
 * FileSaveStorage, for what only a file system can do, such as links or a folder in the save's
 * place. Tests of the notices drive UiScene over RefusingStorage, whose Error is switched on after
 * the game has started and off again to let a save through. Two facts recur: a save moves the
 * previous one into the backup, and a new game has 10,000 gold.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Ui;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// Everyday ways a player's progress was lost: a save gone with its backup still there, a
/// deletion followed by the quit, a symbolic link to the save, refused saves nobody saw.
/// </summary>
public class LostProgressTests
{
    /// <summary>
    /// Far from the 10,000 gold of a new game, so a mix-up of the two records shows in the figure.
    /// </summary>
    private const double Earned = 4_321_000;

    /// <summary>How the save went missing while its backup stayed.</summary>
    public static TheoryData<string> LostSaves => new() { "deleted", "a folder in its place" };

    [Theory]
    [MemberData(nameof(LostSaves))]
    public void A_lost_save_continues_from_its_backup_and_never_rotates_a_new_game_over_it(string how)
    {
        var folder = Trials.NewFolder("lost");
        try
        {
            var earlier = Game(folder);
            earlier.Player.Jb = Earned;
            earlier.Context.GameSave!.SaveFile(true);
            // The first save has nothing to rotate; this second one makes the backup out of it,
            // with the same gold.
            earlier.Context.GameSave.SaveFile(true);
            var save = Path.Combine(folder, GameSaveFile.SaveName);
            // Kept to compare with later, in the case where no save can succeed and the backup
            // must not change by a single byte.
            var backupBytes = File.ReadAllBytes(save + GameSaveFile.BackupSuffix);
            File.Delete(save);
            if (how == "a folder in its place") Directory.CreateDirectory(save);

            var next = earlier.Restart();
            Assert.Equal(Earned, next.Player.Jb);
            // Exactly one message, and it has to speak of the backup (备份), so the player learns
            // where the record came from.
            Assert.Contains("备份", Assert.Single(next.Toasts.Messages));
            // Saves of the continued record, past the throttle, as a few minutes of play would make.
            for (var i = 0; i < 3; i++)
            {
                // The gold changes before each save, so three saves end at Earned + 3, or
                // 4,321,003.
                next.Player.Jb += 1;
                next.Context.GameSave!.SaveFile(true);
            }

            var backup = MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(save + GameSaveFile.BackupSuffix));
            // The backup may lag behind the newest save, so at least Earned is asked for. A new
            // game rotated over it would show about 10,000.
            Assert.True(backup.Jb >= Earned, $"the backup was replaced by a record with {backup.Jb} gold");
            if (how == "deleted")
            {
                Assert.Equal(Earned + 3, next.Restart().Player.Jb);
            }
            else
            {
                // Nothing can be written where a folder stands: the backup stays exactly as it was,
                // and the player is told saves are failing.
                Assert.Equal(backupBytes, File.ReadAllBytes(save + GameSaveFile.BackupSuffix));
                // The failing saves do not throw to the caller; the reason is kept on GameSave
                // instead.
                Assert.NotNull(next.Context.GameSave!.FailureReason);
            }
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    [Fact]
    public void After_a_deletion_and_the_quit_that_follows_the_backup_holds_the_record_given_up()
    {
        var storage = new MemorySaveStorage();
        var earlier = TestGame.Create(storage: storage);
        earlier.Player.Jb = Earned;
        // Saved only once, so the backup found at the end has to come from the deletion and not
        // from earlier play.
        earlier.Context.GameSave!.SaveFile(true);

        var scene = UiScene.Create(storage: storage);
        scene.Press("开始界面/主要按钮/删除存档");
        scene.Press("开始界面/删除确认框/按钮框/确定");
        // The quit is part of the case: if its save rotated as usual, the new game written by the
        // deletion would push the given-up record out of the backup.
        scene.App.Shutdown();

        // The save already holds the new game, while the backup still holds the old record.
        Assert.Equal(10000, Read(storage, GameSaveFile.SaveName).Jb);
        Assert.Equal(Earned, Read(storage, GameSaveFile.SaveName + GameSaveFile.BackupSuffix).Jb);

        // The next run plays on the new game; its saves rotate the backup as usual again.
        var next = TestGame.Create(storage: storage, initialize: false);
        next.Context.Initialize(null, null);
        next.Context.GameSave!.SaveFile(true);
        // The protection of the old record ends with the run that deleted it: one save in the next
        // run puts the new game into the backup.
        Assert.Equal(10000, Read(storage, GameSaveFile.SaveName + GameSaveFile.BackupSuffix).Jb);
    }

    [Fact]
    public void A_save_that_is_a_symbolic_link_is_written_through_to_its_target()
    {
        // Creating a symbolic link on Windows takes a special privilege, so the test returns there
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var folder = Trials.NewFolder("link");
        try
        {
            var data = Path.Combine(folder, "data");
            var elsewhere = Path.Combine(folder, "synced");
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(elsewhere);
            var target = Path.Combine(elsewhere, "quorvel-save.bin");
            var game = Game(data, initialize: false);
            game.Context.Initialize("linked", null);
            game.Context.GameSave!.SaveFile(true);
            var link = Path.Combine(data, GameSaveFile.SaveName);
            // The real save moves to the other folder first and the link then takes its name, so
            // the game's own path leads to the target.
            File.Move(link, target);
            File.CreateSymbolicLink(link, target);

            game.Player.Jb = 111;
            game.Context.GameSave.SaveFile(true);
            game.Player.Jb = 222;
            // The second of two different saves: 222 belongs in the target and 111 in the backup,
            // which tells the two files apart.
            game.Context.GameSave.SaveFile(true);

            // A rename over the save's name would replace the link by a plain file and leave the
            // target behind with old content.
            Assert.Equal(target, new FileInfo(link).LinkTarget);
            Assert.Equal(222, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(target)).Jb);
            // The backup is a copy of the content before, not a second name for the live file.
            Assert.Equal(111, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(link + GameSaveFile.BackupSuffix)).Jb);
            // The new content may be staged beside the target while it is written; nothing but the
            // target may remain there.
            Assert.DoesNotContain(Directory.GetFiles(elsewhere), f => f != target);
            Assert.Equal(222, game.Restart().Player.Jb);
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    /// <summary>Each refused save names its cause in the player's words.</summary>
    public static TheoryData<string, Func<Exception>, string> Causes => new()
    {
        { "no space", () => new IOException("No space left on device", 28), "磁盘空间不足" },
        { "quota", () => new IOException("Disk quota exceeded", 122), "磁盘空间不足" },
        { "no permission", () => new UnauthorizedAccessException("Access to the path is denied."), "没有写入权限" },
        { "read-only", () => new IOException("Read-only file system", 30), "存档文件夹只读" },
        { "folder gone", () => new DirectoryNotFoundException("Could not find a part of the path."), "存档文件夹不存在" },
        { "other", () => new IOException("Input/output error", 5), "无法写入存档文件" },
    };

    /// <summary>
    /// The number given to IOException becomes its HResult, where .NET on Unix carries the system's
    /// error number. A full disk (28) and a used-up quota (122) lead to the same words, and an
    /// error with no words of its own gets the general cause.
    /// </summary>
    [Theory]
    [MemberData(nameof(Causes))]
    public void Refused_saves_show_a_lasting_notice_with_the_cause_until_a_save_succeeds(string fault, Func<Exception> error, string cause)
    {
        var storage = new RefusingStorage();
        // The storage still accepts writes here, so the game starts cleanly and the banner is
        // hidden before the first refusal.
        var scene = UiScene.Create(storage: storage).StartGame();
        const string banner = SaveNoticeController.LayoutName + "/" + SaveNoticeController.FailureBanner;
        Assert.False(scene.IsShown(banner));

        storage.Error = error;
        scene.Context.GameSave!.SaveFile(true);
        // Long past any toast's life, the notice is still there.
        for (var i = 0; i < 20; i++) scene.Frame(0.5f);
        Assert.True(scene.IsShown(banner), fault);
        Assert.Equal($"存档失败：{cause}，进度尚未保存", scene.Text(banner + "/文本"));

        storage.Error = null;
        scene.Context.GameSave.SaveFile(true);
        // The banner is looked at only after another frame, which gives the interface its chance
        // to take up the successful save.
        scene.Frame();
        Assert.False(scene.IsShown(banner));
    }

    [Fact]
    public void Closing_with_an_unsaved_record_tries_again_then_asks_retry_or_quit_without_saving()
    {
        var storage = new RefusingStorage();
        var scene = UiScene.Create(storage: storage).StartGame();
        const string dialog = SaveNoticeController.LayoutName + "/" + SaveNoticeController.CloseDialog;
        storage.Error = () => new IOException("No space left on device", 28);
        scene.Context.GameSave!.SaveFile(true);
        // Taken after the first refused save, so the next check counts only what the close request
        // itself tries.
        var attempts = storage.Writes;

        // False keeps the game open: the request has tried one more save, was refused, and asks
        // the player instead.
        Assert.False(scene.App.RequestClose());
        Assert.Equal(attempts + 1, storage.Writes);
        Assert.True(scene.IsShown(dialog));
        Assert.Contains("磁盘空间不足", scene.Text(dialog + "/内容"));
        // Closing again while the question is open changes nothing.
        Assert.False(scene.App.RequestClose());

        // Retrying while the disk is still full must leave the question open and must not quit.
        scene.Press(dialog + "/按钮框/重试");
        Assert.True(scene.IsShown(dialog));
        Assert.Equal(0, scene.Platform.QuitRequests);

        storage.Error = null;
        // Changed after the refused attempts, so finding 777 in the save proves that the retry
        // writes the record as it is now.
        scene.Context.Player!.Jb = 777;
        scene.Press(dialog + "/按钮框/重试");
        Assert.False(scene.IsShown(dialog));
        Assert.Equal(1, scene.Platform.QuitRequests);
        Assert.Equal(777, Read(storage, GameSaveFile.SaveName).Jb);
    }

    [Fact]
    public void Quitting_without_saving_writes_nothing_more_and_a_saved_record_closes_at_once()
    {
        var storage = new RefusingStorage();
        var scene = UiScene.Create(storage: storage).StartGame();
        // With a storage that works the close is granted at once. The same request after Error is
        // set returns false, though no SaveFile call stands between the two.
        Assert.True(scene.App.RequestClose());

        storage.Error = () => new UnauthorizedAccessException("Access to the path is denied.");
        Assert.False(scene.App.RequestClose());
        scene.Press(SaveNoticeController.LayoutName + "/" + SaveNoticeController.CloseDialog + "/按钮框/不保存退出");
        Assert.Equal(1, scene.Platform.QuitRequests);
        // Refused attempts are counted as well, so an equal count after Shutdown means that no
        // write was even tried.
        var writes = storage.Writes;
        scene.App.Shutdown();
        Assert.Equal(writes, storage.Writes);
        // Error is still set here, so the close is granted because the player chose to lose the
        // record, not because a save went through.
        Assert.True(scene.App.RequestClose());
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_or_a_refused_save_are_removed_at_the_next_start()
    {
        var folder = Trials.NewFolder("leftover");
        try
        {
            var game = Game(folder);
            game.Context.GameSave!.SaveFile(true);
            foreach (var name in new[] { GameSaveFile.TempName, GameSaveFile.SaveName + ".part", GameSaveFile.SaveName + ".bak.part" })
                File.WriteAllBytes(Path.Combine(folder, name), new byte[] { 1, 2, 3 });

            game.Restart();

            // Only one save was made, so there is no backup, and the save must be the single file
            // left.
            Assert.Equal(new[] { GameSaveFile.SaveName }, Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray());
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    private static TestGame Game(string folder, bool initialize = true) => TestGame.Create(storage: new FileSaveStorage(folder), initialize: initialize);

    private static GameFileModel Read(ISaveStorage storage, string name) => MessagePackSaveSerializer.Instance.Deserialize(storage.Read(name));

    /// <summary>Memory files that refuse every write while <see cref="Error"/> is set.</summary>
    private sealed class RefusingStorage : ISaveStorage
    {
        private readonly MemorySaveStorage _inner = new();

        /// <summary>
        /// A function rather than an exception, so that each refused write throws a new one.
        /// </summary>
        public Func<Exception>? Error { get; set; }

        public int Writes { get; private set; }

        public bool Exists(string name) => _inner.Exists(name);

        public byte[] Read(string name) => _inner.Read(name);

        public SaveFingerprint Fingerprint(string name) => _inner.Fingerprint(name);

        public void WriteDurable(string name, byte[] data)
        {
            // Counted before the throw, so that Writes covers refused attempts too.
            Writes++;
            if (Error != null) throw Error();
            _inner.WriteDurable(name, data);
        }

        /// <summary>
        /// Copy, Replace, Delete and MoveAside pass through even while Error is set; only
        /// WriteDurable refuses.
        /// </summary>
        public void Copy(string from, string to) => _inner.Copy(from, to);

        public void Replace(string from, string to) => _inner.Replace(from, to);

        public void Delete(string name) => _inner.Delete(name);

        public string MoveAside(string name, string tag) => _inner.MoveAside(name, tag);

        public string Describe(string name) => _inner.Describe(name);
    }
}
