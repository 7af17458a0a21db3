using Quorvel.Core;

namespace Quorvel.Tests.Core;

/// <summary>
/// Save files in memory whose next call of a chosen operation fails, as a full or failing disk
/// would; it may first leave a torn save behind, as a write straight over the save would.
/// </summary>
internal sealed class FaultyStorage : ISaveStorage
{
    public static readonly byte[] Torn = { 0x85, 0xA2, 0x49, 0x64 };

    public MemorySaveStorage Inner { get; } = new();

    /// <summary>"WriteDurable", "Copy", "Replace" or "Delete"; fires once, then clears itself.</summary>
    public string? FailNext { get; set; }

    public bool TearSaveFirst { get; set; }

    public bool Exists(string name) => Inner.Exists(name);

    public byte[] Read(string name) => Inner.Read(name);

    public SaveFingerprint Fingerprint(string name) => Inner.Fingerprint(name);

    public void WriteDurable(string name, byte[] data)
    {
        Fault(nameof(WriteDurable));
        Inner.WriteDurable(name, data);
    }

    public void Copy(string from, string to)
    {
        Fault(nameof(Copy));
        Inner.Copy(from, to);
    }

    public void Replace(string from, string to)
    {
        Fault(nameof(Replace));
        Inner.Replace(from, to);
    }

    public void Delete(string name)
    {
        Fault(nameof(Delete));
        Inner.Delete(name);
    }

    public string MoveAside(string name, string tag) => Inner.MoveAside(name, tag);

    public string Describe(string name) => Inner.Describe(name);

    private void Fault(string operation)
    {
        if (FailNext != operation) return;
        FailNext = null;
        if (TearSaveFirst) Inner.WriteDurable(GameSaveFile.SaveName, Torn);
        throw new IOException("disk full");
    }
}
