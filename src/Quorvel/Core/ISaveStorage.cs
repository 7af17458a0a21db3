namespace Quorvel.Core;

/// <summary>
/// The few file operations the save needs, by file name inside one folder. The disk form makes
/// every write durable and every replacement atomic; tests use a memory form or inject faults.
/// </summary>
public interface ISaveStorage
{
    bool Exists(string name);

    byte[] Read(string name);

    /// <summary>
    /// The file's fingerprint, read in small pieces. No default: one through <see cref="Read"/> would
    /// make the whole file one array, the cost the fingerprint is there to spare.
    /// </summary>
    SaveFingerprint Fingerprint(string name);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the device.</summary>
    void WriteDurable(string name, byte[] data);

    /// <summary>
    /// As <see cref="WriteDurable(string, byte[])"/>, the bytes written by <paramref name="write"/>
    /// into the file as they come, never held whole. A storage that keeps its files in memory
    /// gathers them first.
    /// </summary>
    void WriteDurable(string name, Action<Stream> write)
    {
        using var gathered = new MemoryStream();
        write(gathered);
        WriteDurable(name, gathered.ToArray());
    }

    /// <summary>
    /// Gives an older file a new name to be written over in place (<see cref="OverwriteDurable"/>),
    /// when it is a plain file that no other name shares; false, and nothing moved, otherwise.
    /// A storage in memory has no pages to spare and never does.
    /// </summary>
    bool TryReuse(string from, string to) => false;

    /// <summary>
    /// As <see cref="WriteDurable(string, Action{Stream})"/>, over the bytes the file already
    /// holds: the stream reads them where it stands, may skip ahead over bytes that stay, and the
    /// file ends where the stream stands at the end.
    /// </summary>
    void OverwriteDurable(string name, Action<Stream> write) => WriteDurable(name, write);

    /// <summary>The file for reading from any place in it (a storage in memory gives a copy of its bytes).</summary>
    Stream OpenRead(string name) => new MemoryStream(Read(name), writable: false);

    /// <summary>Copies over any older file; the target is whole either before or after.</summary>
    void Copy(string from, string to);

    /// <summary>Moves a file over another in one atomic step.</summary>
    void Replace(string from, string to);

    void Delete(string name);

    /// <summary>Renames a file to a new name that no file has yet, and returns that name.</summary>
    string MoveAside(string name, string tag);

    /// <summary>The full location of a file, for messages to the player.</summary>
    string Describe(string name);

    /// <summary>
    /// The folder on disk that holds the files, or null when they live elsewhere (in memory).
    /// What sits beside the save (daily copies, exports, a directory in the save's place) is
    /// looked for there, also through a storage that wraps another.
    /// </summary>
    string? DiskFolder => null;
}
