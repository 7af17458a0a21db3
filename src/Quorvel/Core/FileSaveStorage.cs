using System.Runtime.InteropServices;

namespace Quorvel.Core;

/// <summary>Save files inside the game's data folder.</summary>
public sealed class FileSaveStorage : ISaveStorage
{
    private readonly string _folder;

    public FileSaveStorage(string folder)
    {
        _folder = Path.GetFullPath(folder);
    }

    public string Folder => _folder;

    /// <summary>What the new save written beside a linked save's target is called, after a dot and the target's name.</summary>
    public const string LinkStagingSuffix = ".quorvel-tmp";

    public string? DiskFolder => _folder;

    private string PathOf(string name) => Path.Combine(_folder, name);

    public bool Exists(string name) => File.Exists(PathOf(name));

    // Never more than a save can be: a save replaced by a link to a device, or a file of
    // gigabytes, would otherwise fill the memory before the read could judge it.
    public byte[] Read(string name) => WholeFile.ReadAtMost(PathOf(name), WholeFile.MostSaveBytes);

    public SaveFingerprint Fingerprint(string name)
    {
        using var stream = new FileStream(PathOf(name), FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        return SaveFingerprint.Of(stream, WholeFile.MostSaveBytes);
    }

    // Unbuffered: the reader asks for large pieces at chosen places. Devices and pipes report a
    // length of 0, as does an empty file, and none of them holds a save; a pipe in the save's
    // place would block the opening itself, and with it every save after.
    public Stream OpenRead(string name)
    {
        var path = PathOf(name);
        if (new FileInfo(path) is not { Exists: true, Length: > 0 }) throw new FileNotFoundException("No save file to read from.", path);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 0);
    }

    public void WriteDurable(string name, byte[] data) => WriteDurable(name, stream => stream.Write(data));

    public void WriteDurable(string name, Action<Stream> write)
    {
        Directory.CreateDirectory(_folder);
        using var stream = new FileStream(PathOf(name), FileMode.Create, FileAccess.Write, FileShare.None);
        write(stream);
        stream.Flush(flushToDisk: true);
    }

    public bool TryReuse(string from, string to)
    {
        // Written over in place, a file that another name shares (a link the player made, or a
        // symbolic one) would change under that name too.
        if (!WholeFile.IsSoleName(PathOf(from))) return false;
        try
        {
            // One that cannot be written (made read-only) stays the backup; the save is written anew.
            using (new FileStream(PathOf(from), FileMode.Open, FileAccess.ReadWrite, FileShare.None, 0))
            {
            }
            File.Move(PathOf(from), PathOf(to), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void OverwriteDurable(string name, Action<Stream> write)
    {
        // No buffer of its own: the writer buffers, and reads the file where its bytes may stay.
        using var stream = new FileStream(PathOf(name), FileMode.Open, FileAccess.ReadWrite, FileShare.None, 0);
        write(stream);
        stream.SetLength(stream.Position);
        stream.Flush(flushToDisk: true);
    }

    public void Copy(string from, string to)
    {
        // Copy beside the target first so a crash mid-copy never leaves a torn target behind.
        var staging = to + ".part";
        // Saves are only ever replaced, never written in place, so the copy may share the
        // source's file: a link writes nothing and needs no second flush on the frame loop.
        if (!TryLink(from, staging)) WriteDurable(staging, Read(from));
        File.Move(PathOf(staging), PathOf(to), overwrite: true);
    }

    private bool TryLink(string from, string to)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var target = PathOf(to);
            if (File.Exists(target)) File.Delete(target);
            // A link to a symbolic link would follow whatever the link points at later, so the
            // backup links the file itself.
            return WholeFile.TryLink(PathOf(from), target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves a file over another in one rename. A target that is a symbolic link is written
    /// through: the new content goes beside the link's final target and is renamed onto it, so
    /// the link stays and keeps pointing at the player's file.
    /// </summary>
    public void Replace(string from, string to)
    {
        var target = Resolve(PathOf(to));
        if (target == PathOf(to))
        {
            File.Move(PathOf(from), target, overwrite: true);
            return;
        }
        var staging = Path.Combine(Path.GetDirectoryName(target)!, "." + Path.GetFileName(target) + LinkStagingSuffix);
        using (var stream = new FileStream(staging, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(File.ReadAllBytes(PathOf(from)));
            stream.Flush(flushToDisk: true);
        }
        File.Move(staging, target, overwrite: true);
        File.Delete(PathOf(from));
    }

    private static string Resolve(string path) => WholeFile.FinalTarget(path);

    public void Delete(string name) => File.Delete(PathOf(name));

    public string MoveAside(string name, string tag)
    {
        var candidate = $"{name}.{tag}";
        for (var n = 2; File.Exists(PathOf(candidate)); n++) candidate = $"{name}.{tag}-{n}";
        File.Move(PathOf(name), PathOf(candidate), overwrite: false);
        return candidate;
    }

    public string Describe(string name) => PathOf(name);
}
