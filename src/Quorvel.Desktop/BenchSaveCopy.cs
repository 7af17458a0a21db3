using Quorvel.Core;

namespace Quorvel.Desktop;

/// <summary>
/// Puts a copy of a folder's save (and its backup and settings) into the benchmark's own data
/// folder, so that the benchmark plays the player's record without ever writing to it.
/// </summary>
internal static class BenchSaveCopy
{
    private static readonly string[] Files = ["gmrk_1.txt", "gmrk_1.txt.bak", "settings.json"];

    private static readonly string[] Saves = ["gmrk_1.txt", "gmrk_1.txt.bak"];

    /// <summary>Copies what there is; a message when the folder cannot be read.</summary>
    public static string? Copy(string from, string to) => Copy(from, to, out var owned) ?? Settled(owned);

    /// <summary>
    /// Links what there is and begins making the saves the folder's own (<paramref name="owned"/>):
    /// the game writes an older save over in place when no other name shares it, which a link
    /// to the player's file forbids, so with links the benchmark's rest timed saves that a
    /// player's folder never makes. The two files, copied whole (a 10× record's are 9 MB each),
    /// are copied beside the start, not inside it; the game waits for them before its first press.
    /// </summary>
    public static string? Copy(string from, string to, out Task owned)
    {
        owned = Task.CompletedTask;
        if (!Directory.Exists(from)) return $"--data-dir: no folder '{from}'";
        try
        {
            Directory.CreateDirectory(to);
            var linked = new List<string>();
            foreach (var name in Files)
            {
                var source = Path.Combine(from, name);
                var target = Path.Combine(to, name);
                if (File.Exists(source) && CopyOrLink(source, target) && Saves.Contains(name)) linked.Add(target);
            }
            if (linked.Count > 0) owned = Task.Run(() => linked.ForEach(MakeOwn));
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

    private static string? Settled(Task owned)
    {
        try
        {
            owned.GetAwaiter().GetResult();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--data-dir: the save could not be copied: {e.Message}";
        }
    }

    /// <summary>
    /// A hard link where the folders share a disk (true): the game writes no file with a second
    /// name in place (each is written beside and renamed over), so the player's file is never
    /// touched, and a 10x record's two files are not copied inside the start being timed.
    /// A save kept behind a symbolic link is linked as the file it names: a copied symbolic
    /// link would have the game's saves written through it onto the player's file.
    /// </summary>
    private static bool CopyOrLink(string source, string target)
    {
        if (WholeFile.TryLink(source, target)) return true;
        File.Copy(source, target, overwrite: false);
        return false;
    }

    // The link replaced by a copy of its own, in one rename: a reader that opened the link reads on from the player's file.
    private static void MakeOwn(string linked)
    {
        var staging = linked + ".part";
        File.Copy(linked, staging, overwrite: true);
        File.Move(staging, linked, overwrite: true);
    }
}
