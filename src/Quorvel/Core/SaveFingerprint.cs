using System.IO.Hashing;

namespace Quorvel.Core;

/// <summary>
/// A save's bytes known by their length and their 128-bit XXH3 hash: enough to tell the save
/// read ahead of the start press from one changed since, without holding or reading it whole.
/// </summary>
public readonly record struct SaveFingerprint(long Length, UInt128 Hash)
{
    public static SaveFingerprint Of(ReadOnlySpan<byte> bytes) => new(bytes.Length, XxHash128.HashToUInt128(bytes));

    /// <summary>The fingerprint of what the stream holds from here to its end, read in small pieces; at most <paramref name="most"/> bytes.</summary>
    public static SaveFingerprint Of(Stream stream, long most)
    {
        var hash = new XxHash128();
        var buffer = new byte[64 * 1024];
        long length = 0;
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            length += read;
            if (length > most) throw new IOException($"The file is more than {most:N0} bytes, more than a save can be");
            hash.Append(buffer.AsSpan(0, read));
        }
        return new SaveFingerprint(length, hash.GetCurrentHashAsUInt128());
    }
}

/// <summary>
/// A reader that may already hold the save read ahead: the start asks it first, with the file's
/// fingerprint, before reading the file again.
/// </summary>
public interface ISaveReadAhead
{
    /// <summary>
    /// The record read ahead, once, when the save read ahead is the one <paramref name="current"/>
    /// finds now (waiting for the read if it still runs), telling <paramref name="warn"/> what its
    /// read mended; null when there is none or the file changed. Only the first ask is answered;
    /// a read ahead that failed throws as the read would have.
    /// </summary>
    Quorvel.Model.GameFileModel? TryTake(Func<SaveFingerprint> current, Action<string>? warn);
}
