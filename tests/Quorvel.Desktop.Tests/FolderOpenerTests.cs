/*
 * Checks how FolderOpener prepares the start of a file manager: StartFor gives either start
 * information or null with an error, and FindOnPath looks for the program in a PATH text passed to
 * it. Refusals are tested without starting anything. One test does start a process, a small script
 * that records its arguments, to see what really arrives.
 */
using System.Diagnostics;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

public class FolderOpenerTests
{
    /// <summary>
    /// Empty, blank and relative paths are refused, and so is "-n", which a program could read as
    /// an option.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("relative/folder")]
    [InlineData("./here")]
    [InlineData("-n")]
    public void Only_a_whole_path_is_handed_on(string folder)
    {
        Assert.Null(FolderOpener.StartFor("/usr/bin/xdg-open", folder, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void A_missing_folder_or_one_with_control_characters_is_refused()
    {
        using var dir = new TempFolder();
        Assert.Null(FolderOpener.StartFor("/usr/bin/xdg-open", dir.File("gone"), out _));
        // The part before the control character is a real folder, so the refusal cannot come from
        // that folder being missing.
        Assert.Null(FolderOpener.StartFor("/usr/bin/xdg-open", dir.Path + "\n/etc", out _));
        Assert.Null(FolderOpener.StartFor("/usr/bin/xdg-open", dir.Path + "\0", out _));
    }

    [Fact]
    public void A_folder_whose_name_a_shell_would_act_on_arrives_as_one_argument_and_runs_nothing()
    {
        // On Windows the test returns at once and counts as passed, since it needs a shell script
        // and Unix file modes.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var hostile = Path.Combine(dir.Path, "a b; touch pwned $(touch pwned2) `touch pwned3` 'q\" & |");
        Directory.CreateDirectory(hostile);
        // A stand-in file manager that writes down the arguments it was given, one per line.
        var opener = dir.File("opener");
        File.WriteAllText(opener, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > \"$(dirname \"$0\")/args\"\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var start = FolderOpener.StartFor(opener, hostile, out var error);
        Assert.Null(error);
        Assert.False(start!.UseShellExecute);
        using (var process = Process.Start(start)!) process.WaitForExit(10_000);

        // Splitting at the spaces would give several lines; a single line equal to the name means
        // it arrived whole.
        Assert.Equal([hostile], File.ReadAllLines(dir.File("args")));
        // The child inherits the test's working folder, so a command run by mistake could leave
        // its file there as well as in the temporary folder.
        Assert.Empty(Directory.GetFiles(dir.Path, "pwned*").Concat(Directory.GetFiles(Environment.CurrentDirectory, "pwned*")));
    }

    [Fact]
    public void The_file_manager_is_looked_for_only_as_an_executable_in_whole_folders_of_path()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var plain = Directory.CreateDirectory(dir.File("plain")).FullName;
        var bin = Directory.CreateDirectory(dir.File("bin")).FullName;
        File.WriteAllText(Path.Combine(plain, "xdg-open"), "not a program");
        File.WriteAllText(Path.Combine(bin, "xdg-open"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserExecute);

        // The search passes over the relative entry, the file without the execute bit and the
        // empty entry before it reaches bin.
        Assert.Equal(Path.Combine(bin, "xdg-open"), FolderOpener.FindOnPath("xdg-open", string.Join(Path.PathSeparator, "relative", plain, "", bin)));
        Assert.Null(FolderOpener.FindOnPath("xdg-open", string.Join(Path.PathSeparator, "relative", plain)));
        Assert.Null(FolderOpener.FindOnPath("xdg-open", null));
    }
}
