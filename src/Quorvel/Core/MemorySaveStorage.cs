namespace Quorvel.Core;

/// <summary>Save files kept in memory: for long headless runs and for tests.</summary>
public sealed class MemorySaveStorage : ISaveStorage
{
    private readonly Dictionary<string, byte[]> _files = new();

    public IReadOnlyCollection<string> Names => _files.Keys;

    public bool Exists(string name) => _files.ContainsKey(name);

    public byte[] Read(string name) =>
        _files.TryGetValue(name, out var data) ? (byte[])data.Clone() : throw new FileNotFoundException(name);

    public SaveFingerprint Fingerprint(string name) =>
        _files.TryGetValue(name, out var data) ? SaveFingerprint.Of(data) : throw new FileNotFoundException(name);

    public void WriteDurable(string name, byte[] data) => _files[name] = (byte[])data.Clone();

    public void WriteDurable(string name, Action<Stream> write)
    {
        // Sized as the largest file kept (the save a new save replaces), so the bytes grow into
        // one buffer and are copied out once.
        var largest = 0;
        foreach (var data in _files.Values) largest = Math.Max(largest, data.Length);
        using var gathered = new MemoryStream(largest);
        write(gathered);
        _files[name] = gathered.ToArray();
    }

    // A stored array is never written to (writes and reads copy), so files can share one.
    public void Copy(string from, string to) => _files[to] = Stored(from);

    public void Replace(string from, string to)
    {
        _files[to] = Stored(from);
        _files.Remove(from);
    }

    public void Delete(string name) => _files.Remove(name);

    private byte[] Stored(string name) =>
        _files.TryGetValue(name, out var data) ? data : throw new FileNotFoundException(name);

    public string MoveAside(string name, string tag)
    {
        var candidate = $"{name}.{tag}";
        for (var n = 2; _files.ContainsKey(candidate); n++) candidate = $"{name}.{tag}-{n}";
        _files[candidate] = Stored(name);
        _files.Remove(name);
        return candidate;
    }

    public string Describe(string name) => name;
}
