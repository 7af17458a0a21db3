using Quorvel.Core;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>The benchmark plays the player's record in a folder of its own: whatever it saves there, the player's files stay as they were.</summary>
public class BenchSaveCopyTests
{
    [Fact]
    public void Saves_settings_and_backups_written_in_the_benchmarks_folder_leave_the_players_files_as_they_were()
    {
        using var dir = new TempFolder();
        var player = dir.File("player");
        var bench = dir.File("bench");
        Directory.CreateDirectory(player);
        var files = new Dictionary<string, byte[]>
        {
            ["gmrk_1.txt"] = [1, 2, 3, 4],
            ["gmrk_1.txt.bak"] = [5, 6, 7],
            ["settings.json"] = "{\"MusicOn\":true}"u8.ToArray(),
        };
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(player, name), bytes);

        Assert.Null(BenchSaveCopy.Copy(player, bench));
        // Files of the folder's own, as a player's are, so the saves at rest are the ones a player's folder makes.
        if (OperatingSystem.IsLinux())
            foreach (var name in new[] { "gmrk_1.txt", "gmrk_1.txt.bak" }) Assert.True(WholeFile.IsSoleName(Path.Combine(bench, name)), name + " is still shared");
        // As the save writer does: beside, back up, rename into place; the settings through their own writer.
        var storage = new FileSaveStorage(bench);
        for (var i = 0; i < 2; i++)
        {
            storage.WriteDurable("gmrk_1.txt.tmp", [9, 9, (byte)i]);
            storage.Copy("gmrk_1.txt", "gmrk_1.txt.bak");
            storage.Replace("gmrk_1.txt.tmp", "gmrk_1.txt");
        }
        WholeFile.Write(Path.Combine(bench, "settings.json"), "{}"u8.ToArray(), overwrite: true);

        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(player, name)));
        Assert.Equal(new byte[] { 9, 9, 1 }, File.ReadAllBytes(Path.Combine(bench, "gmrk_1.txt")));
        Assert.Equal(new byte[] { 9, 9, 0 }, File.ReadAllBytes(Path.Combine(bench, "gmrk_1.txt.bak")));
    }

    [Fact]
    public void A_players_save_kept_behind_a_symbolic_link_is_never_written_through_it()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var player = dir.File("player");
        var elsewhere = dir.File("elsewhere");
        var bench = dir.File("bench");
        Directory.CreateDirectory(player);
        Directory.CreateDirectory(elsewhere);
        var real = Path.Combine(elsewhere, "my-save.bin");
        File.WriteAllBytes(real, [1, 2, 3]);
        File.CreateSymbolicLink(Path.Combine(player, "gmrk_1.txt"), real);

        Assert.Null(BenchSaveCopy.Copy(player, bench));
        var storage = new FileSaveStorage(bench);
        storage.WriteDurable("gmrk_1.txt.tmp", [9, 9]);
        storage.Copy("gmrk_1.txt", "gmrk_1.txt.bak");
        storage.Replace("gmrk_1.txt.tmp", "gmrk_1.txt");

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(real));
        Assert.Null(new FileInfo(Path.Combine(bench, "gmrk_1.txt")).LinkTarget);
        Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(Path.Combine(bench, "gmrk_1.txt")));
    }
}
