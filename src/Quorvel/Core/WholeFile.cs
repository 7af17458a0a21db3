namespace Quorvel.Core;

/// <summary>
/// A file beside the save written whole or not at all: the bytes go to a temporary file beside
/// it, reach the device, and only then take the file's name, so a crash leaves no torn copy.
/// </summary>
internal static class WholeFile
{
    public static void Write(string path, ReadOnlySpan<byte> data, bool overwrite)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite);
    }
}
