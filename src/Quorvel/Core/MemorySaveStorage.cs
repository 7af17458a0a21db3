namespace Quorvel.Core;

/// <summary>Save files kept in memory: for long headless runs and for tests.</summary>
public sealed class MemorySaveStorage : ISaveStorage
{
    private readonly Dictionary<string, byte[]> _files = new();

    public IReadOnlyCollection<string> Names => _files.Keys;

    public bool Exists(string name) => _files.ContainsKey(name);

    public byte[] Read(string name) =>
        _files.TryGetValue(name, out var data) ? (byte[])data.Clone() : throw new FileNotFoundException(name);

    public void WriteDurable(string name, byte[] data) => _files[name] = (byte[])data.Clone();

    public void Copy(string from, string to) => _files[to] = Read(from);

    public void Replace(string from, string to)
    {
        _files[to] = Read(from);
        _files.Remove(from);
    }

    public void Delete(string name) => _files.Remove(name);

    public string MoveAside(string name, string tag)
    {
        var candidate = $"{name}.{tag}";
        for (var n = 2; _files.ContainsKey(candidate); n++) candidate = $"{name}.{tag}-{n}";
        _files[candidate] = Read(name);
        _files.Remove(name);
        return candidate;
    }

    public string Describe(string name) => name;
}
