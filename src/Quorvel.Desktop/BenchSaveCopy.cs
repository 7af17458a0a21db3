using Quorvel.Core;

namespace Quorvel.Desktop;

/// <summary>
/// Puts a copy of a folder's save (and its backup and settings) into the benchmark's own data
/// folder, so that the benchmark plays the player's record without ever writing to it.
/// </summary>
internal static class BenchSaveCopy
{
    private static readonly string[] Files = ["gmrk_1.txt", "gmrk_1.txt.bak", "settings.json"];

    /// <summary>Copies what there is; a message when the folder cannot be read.</summary>
    public static string? Copy(string from, string to)
    {
        if (!Directory.Exists(from)) return $"--data-dir: no folder '{from}'";
        try
        {
            Directory.CreateDirectory(to);
            foreach (var name in Files)
            {
                var source = Path.Combine(from, name);
                if (File.Exists(source)) CopyOrLink(source, Path.Combine(to, name));
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                Directory.Delete(to, recursive: true);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return $"--data-dir: the save could not be copied: {e.Message}";
        }
    }

    /// <summary>
    /// A hard link where the folders share a disk: the game never writes a save or its
    /// settings in place (each is written beside and renamed over), so the player's file is
    /// never touched, and a 10x record's two files are not copied inside the start being timed.
    /// A save kept behind a symbolic link is linked as the file it names: a copied symbolic
    /// link would have the game's saves written through it onto the player's file.
    /// </summary>
    private static void CopyOrLink(string source, string target)
    {
        if (!WholeFile.TryLink(source, target)) File.Copy(source, target, overwrite: false);
    }
}
