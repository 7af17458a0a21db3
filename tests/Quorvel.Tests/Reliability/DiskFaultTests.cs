using Quorvel.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// The disk refuses saves for a while (full, denied, read-only, gone) under the running day
/// clock: every save logs and keeps the last good file, the game goes on, and the first save
/// after the fault clears writes the record as it is then.
/// </summary>
public class DiskFaultTests
{
    private const int Enospc = 28;

    private static readonly (string Fault, string[] Failing)[] FaultList =
    {
        // A full disk fails whatever writes data; renames still go through.
        ("no space", new[] { "WriteDurable", "Copy" }),
        ("no permission", new[] { "WriteDurable", "Copy", "Replace", "Delete", "MoveAside" }),
        ("read-only folder", new[] { "WriteDurable", "Copy", "Replace", "Delete", "MoveAside" }),
        // The temporary file is written, then the disk fills before the backup is made.
        ("no space for the backup", new[] { "Copy" }),
    };

    /// <summary>Each fault with the save written before SaveFile returns and by the background writer.</summary>
    public static TheoryData<string, string[], bool> Faults
    {
        get
        {
            var data = new TheoryData<string, string[], bool>();
            foreach (var (fault, failing) in FaultList)
            {
                data.Add(fault, failing, false);
                data.Add(fault, failing, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_refused_save_keeps_the_last_good_file_and_the_game_running(string fault, string[] failing, bool background)
    {
        var folder = Trials.NewFolder("disk");
        try
        {
            var storage = new FaultSeam(new FileSaveStorage(folder));
            var game = StartedGame(storage, background);
            var good = OnDisk(game);

            storage.Failing = failing.ToHashSet();
            storage.Error = fault switch
            {
                "no permission" => () => new UnauthorizedAccessException("Access to the path is denied."),
                "read-only folder" => () => new IOException("Read-only file system", 30),
                _ => () => new IOException("No space left on device", Enospc),
            };
            var dayBefore = game.Player.PlayerHomeAttr!.NowDay;
            RunSeconds(game, 12);

            // The day clock kept going through every refused save.
            Assert.NotEqual(dayBefore, game.Player.PlayerHomeAttr.NowDay);
            Assert.Equal(3, game.Log.Lines.Count(l => l.Text.StartsWith("Error saving game: ", StringComparison.Ordinal)));
            Assert.Equal(good, OnDisk(game));

            storage.Failing.Clear();
            RunSeconds(game, 4);

            Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(game.Player), OnDisk(game));
            Assert.Equal(game.Player.Jb, game.Restart().Player.Jb);
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_data_folder_deleted_between_saves_is_made_again_by_the_next_save()
    {
        var folder = Trials.NewFolder("vanish");
        try
        {
            var game = StartedGame(new FileSaveStorage(Path.Combine(folder, "data")));

            Directory.Delete(Path.Combine(folder, "data"), recursive: true);
            RunSeconds(game, 4);

            Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(game.Player), OnDisk(game));
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_data_folder_deleted_in_the_middle_of_a_save_costs_that_save_only()
    {
        var folder = Trials.NewFolder("vanish");
        try
        {
            var data = Path.Combine(folder, "data");
            var storage = new FaultSeam(new FileSaveStorage(data));
            var game = StartedGame(storage);

            storage.Before = op => { if (op == "Replace") Directory.Delete(data, recursive: true); };
            RunSeconds(game, 4);
            storage.Before = null;

            Assert.True(game.Log.Lines.Exists(l => l.Text.StartsWith("Error saving game: ", StringComparison.Ordinal)));
            Assert.True(game.Log.Has("No backup found for rollback."));

            RunSeconds(game, 4);

            Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(game.Player), OnDisk(game));
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    [FactWhereChmodBinds]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_made_read_only_for_real_refuses_saves_until_it_is_writable_again()
    {
        var folder = Trials.NewFolder("chmod");
        try
        {
            var game = StartedGame(new FileSaveStorage(folder));
            var good = OnDisk(game);

            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            RunSeconds(game, 8);

            Assert.Equal(2, game.Log.Lines.Count(l => l.Text.StartsWith("Error saving game: ", StringComparison.Ordinal)));
            Assert.Equal(good, OnDisk(game));

            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            RunSeconds(game, 4);

            Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(game.Player), OnDisk(game));
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    /// <summary>A game on the day clock with two good saves behind it (so there is a backup).</summary>
    private static TestGame StartedGame(ISaveStorage storage, bool background = false)
    {
        var game = TestGame.Create(storage: storage, saveInBackground: background);
        game.Context.GameSave!.SaveFile(true);
        RunSeconds(game, 4);
        Assert.True(game.Context.GameSave.IsExistBackup());
        return game;
    }

    /// <summary>One day-clock tick a second; a tick ends with an unforced save.</summary>
    private static void RunSeconds(TestGame game, int seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            game.Clock.AdvanceSeconds(1);
            game.Player.Jb += 1;
            game.Context.Tick();
        }
        // With the background writer the saves of these seconds land before the test looks.
        game.Context.GameSave!.Flush();
    }

    private static byte[] OnDisk(TestGame game) => game.Storage.Read(GameSaveFile.SaveName);

    /// <summary>Real files behind a seam that refuses chosen operations for as long as the test says.</summary>
    private sealed class FaultSeam : ISaveStorage
    {
        private readonly ISaveStorage _inner;

        public FaultSeam(ISaveStorage inner) => _inner = inner;

        public HashSet<string> Failing { get; set; } = new();

        public Func<Exception> Error { get; set; } = () => new IOException("No space left on device", Enospc);

        public Action<string>? Before { get; set; }

        public bool Exists(string name) => _inner.Exists(name);

        public byte[] Read(string name) => _inner.Read(name);

        public SaveFingerprint Fingerprint(string name) => _inner.Fingerprint(name);

        public void WriteDurable(string name, byte[] data) { Check(nameof(WriteDurable)); _inner.WriteDurable(name, data); }

        public void Copy(string from, string to) { Check(nameof(Copy)); _inner.Copy(from, to); }

        public void Replace(string from, string to) { Check(nameof(Replace)); _inner.Replace(from, to); }

        public void Delete(string name) { Check(nameof(Delete)); _inner.Delete(name); }

        public string MoveAside(string name, string tag) { Check(nameof(MoveAside)); return _inner.MoveAside(name, tag); }

        public string Describe(string name) => _inner.Describe(name);

        private void Check(string operation)
        {
            Before?.Invoke(operation);
            if (Failing.Contains(operation)) throw Error();
        }
    }
}

/// <summary>
/// Runs only where a read-only folder really refuses new files: as root (CI) chmod binds
/// nothing, and the read-only case is injected through the seam instead.
/// </summary>
public sealed class FactWhereChmodBindsAttribute : FactAttribute
{
    public FactWhereChmodBindsAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "no Unix file modes here";
        else if (!ChmodBinds()) Skip = "running with rights that write into read-only folders (root)";
    }

    private static bool ChmodBinds()
    {
        if (OperatingSystem.IsWindows()) return false;
        var probe = Trials.NewFolder("chmod-probe");
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                File.WriteAllBytes(Path.Combine(probe, "x"), new byte[] { 1 });
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return true;
            }
        }
        finally
        {
            Trials.DeleteFolder(probe);
        }
    }
}
