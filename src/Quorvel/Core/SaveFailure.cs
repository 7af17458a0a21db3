/*
 * Turns the exception from a failed save into a short Chinese message, testing its type first,
 * then an IOException's code, then its message text, with a general cannot-write message as the
 * last resort.
 */
namespace Quorvel.Core;

/// <summary>The cause of a refused save in words a player can act on.</summary>
public static class SaveFailure
{
    private const int Enospc = 28;
    private const int Edquot = 122;
    private const int Eacces = 13;
    private const int Erofs = 30;
    private const int Enoent = 2;

    public static string Describe(Exception e)
    {
        switch (e)
        {
            // This type derives from IOException, so it has to be matched before that case.
            case DirectoryNotFoundException:
                return "存档文件夹不存在";
            case UnauthorizedAccessException:
                return "没有写入权限";
            case IOException io:
                // Masking 0x80070070 leaves the Win32 code 0x70; errno values are compared with
                // the whole HResult, so 0x8007001C does not pass for 28.
                var code = io.HResult & 0xFFFF;
                // Windows' disk-full codes, then the Unix errno that .NET carries in HResult.
                if (code is 0x70 or 0x27 || io.HResult is Enospc or Edquot) return "磁盘空间不足";
                if (io.HResult == Erofs) return "存档文件夹只读";
                if (io.HResult == Eacces) return "没有写入权限";
                if (io.HResult == Enoent) return "存档文件夹不存在";
                // Catches exceptions whose HResult carries none of the codes above, such as one
                // built from a message alone.
                if (Contains(io, "No space left") || Contains(io, "Disk quota")) return "磁盘空间不足";
                if (Contains(io, "Read-only file system")) return "存档文件夹只读";
                return "无法写入存档文件";
            default:
                return "无法写入存档文件";
        }
    }

    private static bool Contains(Exception e, string text) => e.Message.Contains(text, StringComparison.OrdinalIgnoreCase);
}
