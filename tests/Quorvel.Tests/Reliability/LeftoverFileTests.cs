using Quorvel.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// What a crash or a full disk leaves of a write half done: a start removes every such file of
/// the data folder's writers, and nothing else; a write that fails removes its own.
/// </summary>
public sealed class LeftoverFileTests : IDisposable
{
    private readonly string _folder = Trials.NewFolder("leftover");

    public void Dispose() => Trials.DeleteFolder(_folder);

    private string At(string name) => Path.Combine(_folder, name);

    [Fact]
    public void A_start_removes_every_writer_s_leftover_and_keeps_everything_else()
    {
        var leftovers = new[]
        {
            "settings.json.tmp", "temp_gmrk_1.txt", "gmrk_1.txt.part", "gmrk_1.txt.bak.part",
            "存档导出-20261224-101010.txt.tmp", "quorvel-save-20261224-101010.txt.tmp", "backups/gmrk_1-20261224.txt.tmp", "backups/gmrk_1-before-import-20261224-101010.txt.tmp",
        };
        var kept = new[]
        {
            "settings.json", "存档导出-20261224-101010.txt", "quorvel-save-20261224-101010.txt", "notes.tmp", "backups/notes.txt.tmp", "backups/gmrk_1-20261223.txt", "quorvel.log",
        };
        Directory.CreateDirectory(At("backups"));
        foreach (var name in leftovers.Concat(kept)) File.WriteAllText(At(name), name);

        TestGame.Create(storage: new FileSaveStorage(_folder));

        Assert.All(leftovers, n => Assert.False(File.Exists(At(n)), n + " was left"));
        Assert.All(kept, n => Assert.Equal(n, File.ReadAllText(At(n))));
    }

    [Fact]
    public void The_new_save_left_beside_a_linked_save_s_target_is_removed_too()
    {
        var elsewhere = Trials.NewFolder("link-target");
        try
        {
            var game = TestGame.Create(storage: new FileSaveStorage(_folder));
            game.Context.GameSave!.SaveFile(true);
            File.Move(At(GameSaveFile.SaveName), Path.Combine(elsewhere, "mine.sav"));
            File.CreateSymbolicLink(At(GameSaveFile.SaveName), Path.Combine(elsewhere, "mine.sav"));
            var staging = Path.Combine(elsewhere, ".mine.sav" + FileSaveStorage.LinkStagingSuffix);
            File.WriteAllText(staging, "half");

            game.Restart();

            Assert.False(File.Exists(staging));
            Assert.True(File.Exists(Path.Combine(elsewhere, "mine.sav")));
        }
        finally
        {
            Trials.DeleteFolder(elsewhere);
        }
    }

    [Fact]
    public void A_whole_file_write_that_fails_leaves_no_temporary_file_and_the_old_file_as_it_was()
    {
        File.WriteAllText(At("settings.json"), "the player's own");
        // A folder where the temporary file must go: the first step fails.
        Directory.CreateDirectory(At("blocked.json.tmp"));
        Refused(() => WholeFile.Write(At("blocked.json"), "x"u8, overwrite: true));

        // The rename fails (a folder holds the name): the written temporary file goes again.
        Directory.CreateDirectory(At("folder.json"));
        Refused(() => WholeFile.Write(At("folder.json"), "x"u8, overwrite: true));
        Assert.False(File.Exists(At("folder.json.tmp")));

        // A file that is there already and may not be replaced (an export's name).
        Refused(() => WholeFile.Write(At("settings.json"), "new"u8, overwrite: false));
        Assert.Equal("the player's own", File.ReadAllText(At("settings.json")));
        Assert.False(File.Exists(At("settings.json.tmp")));
    }

    private static void Refused(Action write) =>
        Assert.True(Record.Exception(write) is IOException or UnauthorizedAccessException, "the write was not refused");
}
