using Microsoft.Extensions.Logging;

namespace Quorvel.Core;

/// <summary>
/// A file of the data folder written whole or not at all: the bytes go to a temporary file beside
/// it, reach the device, and only then take the file's name, so a crash leaves no torn copy. The
/// temporary file is the name plus ".tmp"; a write that fails removes it, and a start removes
/// any a crash left (see <see cref="RemoveLeftovers"/>). Every writer of the folder but the save
/// itself (settings, daily copies, exports) goes through here.
/// </summary>
public static class WholeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// The most a save or a daily copy may hold: a wide margin over the largest record play makes
    /// (the benchmark's 100× record is a 94 MB save). Past it a file is no save of this game.
    /// </summary>
    public const long MostSaveBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Reads a file whole, never more than <paramref name="most"/> bytes: the length a file claims
    /// is not trusted (a link to a device claims none and never ends), so a longer one is an
    /// <see cref="IOException"/> before it can fill the memory.
    /// </summary>
    public static byte[] ReadAtMost(string path, long most)
    {
        var length = new FileInfo(path).Length;
        if (length > most) throw new IOException($"{Path.GetFileName(path)} is {length:N0} bytes, more than a save can be");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // The common case reads into one array of the length the file claims, as a plain read would.
        var whole = new byte[length];
        var got = 0;
        while (got < whole.Length)
        {
            var n = stream.Read(whole, got, whole.Length - got);
            if (n == 0) return whole[..got];
            got += n;
        }
        var buffer = new byte[81920];
        var read = stream.Read(buffer);
        if (read == 0) return whole;
        // More than it claimed (a device, a file still growing): read on, up to the bound.
        using var bytes = new MemoryStream();
        bytes.Write(whole);
        do
        {
            if (bytes.Length + read > most) throw new IOException($"{Path.GetFileName(path)} is longer than a save can be");
            bytes.Write(buffer, 0, read);
        }
        while ((read = stream.Read(buffer)) > 0);
        return bytes.ToArray();
    }

    public static void Write(string path, ReadOnlySpan<byte> data, bool overwrite)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite);
        }
        catch (Exception)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// A copy of a whole file as <see cref="Write"/> writes one: the system copies the bytes
    /// beside the target, they are flushed to the device, and the copy is renamed into place.
    /// </summary>
    public static void CopyDurable(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(to))!);
        var temp = to + TempSuffix;
        try
        {
            File.Copy(from, temp, overwrite: true);
            using (var stream = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                stream.Flush(flushToDisk: true);
            File.Move(temp, to, overwrite: true);
        }
        catch (Exception)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The temporary files this folder's writers leave when a crash or a full disk stops them:
    /// the settings', the exports', the daily copies' and the one a save through a symbolic link
    /// writes beside its target. None is ever read; they are only clutter.
    /// </summary>
    public static void RemoveLeftovers(string folder, ILogger log)
    {
        var found = new List<string>();
        try
        {
            if (!Directory.Exists(folder)) return;
            found.Add(Path.Combine(folder, GameSettings.FileName + TempSuffix));
            found.AddRange(Directory.EnumerateFiles(folder, SaveTransfer.ExportPrefix + "*" + TempSuffix));
            found.AddRange(Directory.EnumerateFiles(folder, SaveTransfer.OlderExportPrefix + "*" + TempSuffix));
            var backups = Path.Combine(folder, DatedBackups.FolderName);
            if (Directory.Exists(backups)) found.AddRange(Directory.EnumerateFiles(backups, "gmrk_1-*" + TempSuffix));
            var save = new FileInfo(Path.Combine(folder, GameSaveFile.SaveName));
            if (save.LinkTarget != null && save.ResolveLinkTarget(returnFinalTarget: true) is { } target)
                found.Add(Path.Combine(Path.GetDirectoryName(target.FullName)!, "." + target.Name + FileSaveStorage.LinkStagingSuffix));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning(e, "Leftover files could not be looked for: {Message}", e.Message);
        }
        foreach (var path in found)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogWarning(e, "Leftover file {Name} could not be removed: {Message}", Path.GetFileName(path), e.Message);
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// A second name for a file without copying it, where the disk allows (false otherwise, or on
    /// Windows): the saves are replaced, and written in place only when no other name shares them
    /// (<see cref="IsSoleName"/>), so the two names stay the same bytes until one is replaced. A symbolic link is followed to the file it finally
    /// names, so the new name is that file's and never a link that would lead a later write on.
    /// </summary>
    public static bool TryLink(string existing, string newPath)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            return link(FinalTarget(existing), newPath) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            // No links here (an odd file system or C library): the caller copies.
            return false;
        }
    }

    /// <summary>The file a path finally names, through any symbolic links; the path itself otherwise.</summary>
    public static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>
    /// Whether the path names a plain file, not through a symbolic link, that no other name
    /// shares: one that may be written over in place without changing what another name holds.
    /// False where that cannot be told (Windows, an old C library).
    /// </summary>
    public static bool IsSoleName(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            // struct statx has one layout on every architecture: the mask at 0, the link count at
            // 16, the type and mode at 28.
            var status = new byte[256];
            if (statx(AtCurrentFolder, path, AtNoFollow, StatxType | StatxLinks, status) != 0) return false;
            var known = BitConverter.ToUInt32(status, 0);
            if ((known & (StatxType | StatxLinks)) != (StatxType | StatxLinks)) return false;
            var links = BitConverter.ToUInt32(status, 16);
            var mode = BitConverter.ToUInt16(status, 28);
            return links == 1 && (mode & FileTypeMask) == RegularFile;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxLinks = 0x4;
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int link(string oldPath, string newPath);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, string path, int flags, uint mask, [System.Runtime.InteropServices.Out] byte[] status);
}
