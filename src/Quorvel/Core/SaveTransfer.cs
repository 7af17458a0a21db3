using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// The save as one line of text a player can keep or carry to another machine:
/// "QVL1:" + 16 hex digits of the SHA-256 of the payload + ":" + the payload in Base64, where
/// the payload is the save file's own bytes compressed with Brotli. Reading one checks all of
/// it before anything is handed back: the prefix, the checksum, the sizes (a pasted line, a
/// file and what it inflates to are each capped, so a crafted line cannot exhaust memory), then
/// the same reading and repairs a start applies to the save.
/// </summary>
public static class SaveTransfer
{
    public const string Prefix = "QVL1:";

    /// <summary>The longest line or file read; a late-game save exports to well under a megabyte.</summary>
    public const int MaxTextLength = 16 * 1024 * 1024;

    /// <summary>The most a line may inflate to (and at most <see cref="SaveBounds.GrowthOverLine"/> times its length); far above any real save, far below harm.</summary>
    public const int MaxSaveBytes = 64 * 1024 * 1024;

    // Every refusal says what is wrong, what to do, and that the game was not touched.
    private const string Untouched = "当前进度没有改变";

    public const string EmptyInput = "输入框是空的：请粘贴导出的存档文本，或输入存档文件的路径。" + Untouched;
    public const string BadFormat = "这不是导出的存档文本：请复制导出时得到的整段文本（以 QVL1: 开头）。" + Untouched;
    public const string Incomplete = "存档文本不完整，像是只复制了一部分：请重新复制整段文本再导入。" + Untouched;
    public const string BadChecksum = "存档文本被改动过，校验不符：请重新复制原始的导出文本，不要修改其中的字符。" + Untouched;
    public const string TooLarge = "存档文本过大，不是本游戏导出的存档：请导入游戏自己导出的文本。" + Untouched;
    public const string Unreadable = "这段文本校验无误，但不是本游戏能读的存档：请换一份由游戏导出的存档。" + Untouched;
    public const string OutOfBounds = "存档里的内容超出了游戏能产生的范围（列表过长或大多是空条目）：请换一份由游戏导出的存档。" + Untouched;
    public const string FileMissing = "找不到这个存档文件：请检查路径，或打开文件复制其中的文本粘贴进来。" + Untouched;
    public const string NotAFile = "这不是存档文件（是文件夹或空文件）：请给出导出的 .txt 存档文件。" + Untouched;
    public const string FileUnreadable = "存档文件无法读取（没有权限或读取出错）：请检查文件后重试。" + Untouched;
    public const string Accepted = "存档读取成功";
    public const string ExportFailed = "存档导出失败";

    private const int HashHexLength = 16;

    /// <summary>The record as one line, through the save's own serializer.</summary>
    public static string Export(GameFileModel record, ISaveSerializer? serializer = null) =>
        ExportBytes((serializer ?? MessagePackSaveSerializer.Instance).Serialize(record));

    /// <summary>Save bytes as one line.</summary>
    public static string ExportBytes(byte[] save)
    {
        var payload = Compress(save);
        return Prefix + Checksum(payload) + ":" + Convert.ToBase64String(payload);
    }

    /// <summary>
    /// The export's file name for a moment: 存档导出-yyyyMMdd-HHmmss.txt, in the words the
    /// player reads on screen and then looks for in the folder.
    /// </summary>
    public const string ExportPrefix = "存档导出-";

    /// <summary>The exports' name before they were named in words; their leftovers are still cleared.</summary>
    public const string OlderExportPrefix = "quorvel-save-";

    public static string ExportFileName(DateTime now) =>
        ExportPrefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";

    /// <summary>
    /// Writes the line to its dated file in the data folder (whole or not at all, never over an
    /// earlier export): the file's path, or the toast that says why not.
    /// </summary>
    public static ActionOutcome<string> WriteExportFile(string dataFolder, string line, DateTime now)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            var baseName = ExportFileName(now);
            var path = Path.Combine(dataFolder, baseName);
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(dataFolder, Path.GetFileNameWithoutExtension(baseName) + "-" + n + ".txt");
            WholeFile.Write(path, Encoding.ASCII.GetBytes(line + "\n"), overwrite: false);
            return ActionOutcome<string>.Done(path, "存档已导出到 " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ActionOutcome<string>.Refused(ExportFailed);
        }
    }

    /// <summary>
    /// What the import field holds: a line, or the path of a file holding one (also quoted, as
    /// file managers copy it, or as a file:// address).
    /// </summary>
    public static SaveImportResult Import(string? input, ISaveSerializer? serializer = null)
    {
        var text = (input ?? "").Trim().Trim('\uFEFF').Trim();
        if (text.Length == 0) return SaveImportResult.Refused(EmptyInput);
        if (text.Length > MaxTextLength) return SaveImportResult.Refused(TooLarge);
        if (text.StartsWith(Prefix, StringComparison.Ordinal)) return ImportLine(text, serializer);
        if (AsPath(text) is { } path) return ImportFile(path, serializer);
        return SaveImportResult.Refused(BadFormat);
    }

    /// <summary>Reads an exported line; spaces and line breaks inside it (a wrapped paste) are ignored.</summary>
    public static SaveImportResult ImportLine(string line, ISaveSerializer? serializer = null)
    {
        if (line.Length > MaxTextLength) return SaveImportResult.Refused(TooLarge);
        var compact = RemoveWhitespace(line);
        if (!compact.StartsWith(Prefix, StringComparison.Ordinal)) return SaveImportResult.Refused(BadFormat);
        var body = compact.AsSpan(Prefix.Length);
        var hashLength = 0;
        while (hashLength < body.Length && hashLength < HashHexLength && char.IsAsciiHexDigit(body[hashLength])) hashLength++;
        // The line ends inside its head: the rest was not copied.
        if (hashLength == body.Length || (body.Length == HashHexLength + 1 && body[HashHexLength] == ':')) return SaveImportResult.Refused(Incomplete);
        if (hashLength < HashHexLength || body[HashHexLength] != ':') return SaveImportResult.Refused(BadFormat);
        var hash = body[..HashHexLength];

        var encoded = body[(HashHexLength + 1)..];
        var payload = new byte[encoded.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64Chars(encoded, payload, out var written))
        {
            // Base64 of the right letters that stops short of a whole group is a line cut off;
            // a letter Base64 has not is a line changed.
            return SaveImportResult.Refused(IsBase64Alphabet(encoded) && encoded.Length % 4 != 0 ? Incomplete : BadChecksum);
        }
        payload = payload[..written];
        // A line holds a save about a tenth of its length; one that inflates to far more is
        // refused as it inflates, before the bounds below would refuse it anyway.
        var inflatesTo = (int)Math.Min(MaxSaveBytes, Math.Max(SaveBounds.SmallRecord, (long)compact.Length * SaveBounds.GrowthOverLine));
        if (!Checksum(payload).AsSpan().Equals(hash, StringComparison.OrdinalIgnoreCase))
            return SaveImportResult.Refused(EndsEarly(payload, inflatesTo) ? Incomplete : BadChecksum);

        byte[] save;
        try
        {
            save = Decompress(payload, inflatesTo);
        }
        catch (SaveTooLargeException)
        {
            // The text itself may be a few hundred characters: what is too much is what it holds.
            return SaveImportResult.Refused(OutOfBounds);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            // The checksum held, so this is a line made to look like ours, not a damaged one.
            return SaveImportResult.Refused(Unreadable);
        }

        // What the line would read to is judged against the line itself, before anything is built.
        if (SaveBounds.Check(save, compact.Length, SaveBounds.GrowthOverLine, MessagePackSaveSerializer.EntrySize) is not null)
            return SaveImportResult.Refused(OutOfBounds);
        return ReadAsAStartWould(save, serializer ?? MessagePackSaveSerializer.Instance, compact.Length);
    }

    private static bool IsBase64Alphabet(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '=')) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a payload whose checksum failed is a compressed stream that stops before its
    /// end (a line cut off) rather than one with something changed inside. Decoded into a
    /// small scratch buffer and thrown away, up to the size the line's save may have.
    /// </summary>
    private static bool EndsEarly(byte[] payload, int limit)
    {
        using var decoder = new BrotliDecoder();
        var scratch = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            ReadOnlySpan<byte> rest = payload;
            long produced = 0;
            while (true)
            {
                var status = decoder.Decompress(rest, scratch, out var consumed, out var written);
                rest = rest[consumed..];
                produced += written;
                if (status == OperationStatus.DestinationTooSmall && produced <= limit) continue;
                return status == OperationStatus.NeedMoreData;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>Reads an exported file: a plain file of at most <see cref="MaxTextLength"/> bytes.</summary>
    public static SaveImportResult ImportFile(string path, ISaveSerializer? serializer = null)
    {
        string text;
        try
        {
            if (Directory.Exists(path)) return SaveImportResult.Refused(NotAFile);
            var info = new FileInfo(path);
            if (!info.Exists) return SaveImportResult.Refused(FileMissing);
            // Devices, pipes and the kernel's own files all report a length of 0, as does an
            // empty file: none of them holds a save, and a pipe would block the opening itself.
            if (info.Length == 0) return SaveImportResult.Refused(NotAFile);
            if (info.Length > MaxTextLength) return SaveImportResult.Refused(TooLarge);
            text = ReadCapped(path);
        }
        catch (SaveTooLargeException)
        {
            return SaveImportResult.Refused(TooLarge);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return SaveImportResult.Refused(FileUnreadable);
        }

        text = text.Trim().Trim('\uFEFF').Trim();
        return text.StartsWith(Prefix, StringComparison.Ordinal) ? ImportLine(text, serializer) : SaveImportResult.Refused(BadFormat);
    }

    /// <summary>
    /// The save's bytes go through a context of their own exactly as at a start (the reader
    /// with its untrusted-data limits, then the repairs), so an import is refused for what
    /// would stop a start, and the player's game is untouched until the caller loads it.
    /// </summary>
    private static SaveImportResult ReadAsAStartWould(byte[] save, ISaveSerializer serializer, int lineLength)
    {
        GameFileModel direct;
        try
        {
            direct = serializer.Deserialize(save);
        }
        catch (SaveOutOfBoundsException)
        {
            return SaveImportResult.Refused(OutOfBounds);
        }
        catch (Exception)
        {
            return SaveImportResult.Refused(Unreadable);
        }
        // Any MessagePack map reads as a record of defaults; one without an id is not a save of ours.
        if (string.IsNullOrWhiteSpace(direct.Id)) return SaveImportResult.Refused(Unreadable);

        var storage = new MemorySaveStorage();
        storage.WriteDurable(GameSaveFile.SaveName, save);
        var toasts = new RefusalCollector();
        try
        {
            var scratch = new GameGlobalContext(new GameServices
            {
                SaveStorage = storage,
                Serializer = serializer,
                Toasts = toasts,
                Logger = NullLogger.Instance,
                Settings = new GameSettings(),
            });
            scratch.Initialize(null, null);
            // A start that could not read the save says so and begins a new game instead.
            if (toasts.Any || scratch.Player is not { } record || record.Id != direct.Id) return SaveImportResult.Refused(Unreadable);
            // The repairs fill what the line left out; what they made is judged as the read was.
            if (serializer.Serialize(record).LongLength > Math.Max(SaveBounds.SmallRecord, (long)lineLength * SaveBounds.GrowthOverLine))
                return SaveImportResult.Refused(OutOfBounds);
            return new SaveImportResult(true, Accepted, record, save);
        }
        catch (Exception)
        {
            return SaveImportResult.Refused(Unreadable);
        }
    }

    private static string? AsPath(string text)
    {
        if (text.Length > 4096 || text.Contains('\n')) return null;
        if (text.Length >= 2 && (text[0] == '"' || text[0] == '\'') && text[^1] == text[0]) text = text[1..^1];
        if (text.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
        }
        if (text.StartsWith("~/", StringComparison.Ordinal))
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), text[2..]);
        }
        var shaped = Path.IsPathRooted(text) || text.StartsWith("./", StringComparison.Ordinal) || text.StartsWith("../", StringComparison.Ordinal)
            || text.EndsWith(".txt", StringComparison.OrdinalIgnoreCase);
        return shaped ? text : null;
    }

    private static string ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = ReadAtMost(stream, MaxTextLength);
        return Encoding.UTF8.GetString(bytes);
    }

    private static string RemoveWhitespace(string text)
    {
        var hasSpace = false;
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c)) { hasSpace = true; break; }
        }
        if (!hasSpace) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private static string Checksum(byte[] payload) =>
        Convert.ToHexStringLower(SHA256.HashData(payload).AsSpan(0, HashHexLength / 2));

    private static byte[] Compress(byte[] save)
    {
        using var output = new MemoryStream(save.Length / 4 + 64);
        using (var brotli = new BrotliStream(output, CompressionLevel.Optimal, leaveOpen: true)) brotli.Write(save);
        return output.ToArray();
    }

    private static byte[] Decompress(byte[] payload, int limit)
    {
        using var input = new MemoryStream(payload, writable: false);
        using var brotli = new BrotliStream(input, CompressionMode.Decompress);
        return ReadAtMost(brotli, limit);
    }

    /// <summary>Reads a stream to its end, refusing it as soon as it passes the limit.</summary>
    private static byte[] ReadAtMost(Stream stream, int limit)
    {
        using var output = new MemoryStream();
        var buffer = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + n > limit) throw new SaveTooLargeException();
                output.Write(buffer, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return output.ToArray();
    }

    private sealed class SaveTooLargeException : Exception
    {
    }

    private sealed class RefusalCollector : IToastSink
    {
        public bool Any { get; private set; }

        public void Msg(string text) => Any = true;
    }
}
