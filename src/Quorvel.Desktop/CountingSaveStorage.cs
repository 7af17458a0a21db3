/*
 * Forwards every call to the wrapped storage and adds one to a counter after each call that writes
 * content, so the benchmark finds new writes by comparing two readings.
 */
using Quorvel.Core;

namespace Quorvel.Desktop;

/// <summary>The disk storage, counting the saves written through it, so the frame benchmark can tell which frames held one.</summary>
internal sealed class CountingSaveStorage : ISaveStorage
{
    private readonly ISaveStorage _inner;
    /// <summary>
    /// Raised with Interlocked and read with Volatile, as saves finish off the frame thread that
    /// reads the count.
    /// </summary>
    private int _writes;

    public CountingSaveStorage(ISaveStorage inner) => _inner = inner;

    public int Writes => Volatile.Read(ref _writes);

    public bool Exists(string name) => _inner.Exists(name);

    public string? DiskFolder => _inner.DiskFolder;

    public byte[] Read(string name) => _inner.Read(name);

    public SaveFingerprint Fingerprint(string name) => _inner.Fingerprint(name);

    public Stream OpenRead(string name) => _inner.OpenRead(name);

    public void WriteDurable(string name, byte[] data)
    {
        _inner.WriteDurable(name, data);
        // Counted only once the inner write has returned: one that throws leaves the number
        // unchanged.
        Interlocked.Increment(ref _writes);
    }

    public void WriteDurable(string name, Action<Stream> write)
    {
        _inner.WriteDurable(name, write);
        Interlocked.Increment(ref _writes);
    }

    public bool TryReuse(string from, string to) => _inner.TryReuse(from, to);

    public void OverwriteDurable(string name, Action<Stream> write)
    {
        _inner.OverwriteDurable(name, write);
        // Overwriting in place counts like a fresh write.
        Interlocked.Increment(ref _writes);
    }

    public void Copy(string from, string to) => _inner.Copy(from, to);

    /// <summary>
    /// Not counted: a WriteDurable followed by this Replace adds 1, not 2.
    /// </summary>
    public void Replace(string from, string to) => _inner.Replace(from, to);

    public void Delete(string name) => _inner.Delete(name);

    public string MoveAside(string name, string tag) => _inner.MoveAside(name, tag);

    public string Describe(string name) => _inner.Describe(name);
}
