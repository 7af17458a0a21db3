using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// One running game per data folder. Two games on one folder would each overwrite the other's
/// progress. On Unix the lock is an exclusive flock on the data folder itself: it works on a
/// read-only folder, no file can stand in its way, and the system releases it however the
/// process ends, so a crash never leaves the folder locked. Only a lock another process holds
/// means another game; a folder that cannot be locked at all is played unlocked, and its refused
/// saves say why. Windows, without flock, holds quorvel.lock in the folder opened alone.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    /// <summary>The lock file of the Windows form (and of earlier versions, whose file may still lie there).</summary>
    public const string FileName = "quorvel.lock";

    /// <summary>The exit code of a game that found its data folder in use.</summary>
    public const int AlreadyRunningExitCode = 3;

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int SetDescriptorFlags = 2;
    private const int CloseOnExec = 1;
    private const int SharingViolation = unchecked((int)0x80070020);

    private int _descriptor;
    private readonly FileStream? _stream;

    private InstanceLock(int descriptor, FileStream? stream)
    {
        _descriptor = descriptor;
        _stream = stream;
    }

    private static InstanceLock Unlocked() => new(-1, null);

    /// <summary>Takes the folder's lock, or gives null (with the reason) when another process holds it.</summary>
    public static InstanceLock? TryAcquire(string dataDir, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot even be made takes no saves either; the game still starts and
            // says so through its refused saves, as it did before there was a lock.
            return PlayUnlocked(e.Message);
        }
        return OperatingSystem.IsWindows() ? TryLockFile(dataDir, out problem) : TryFlock(dataDir, out problem);
    }

    private static InstanceLock? TryFlock(string dataDir, out string? problem)
    {
        problem = null;
        int fd;
        try
        {
            fd = open(Path.GetFullPath(dataDir), 0, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return PlayUnlocked("no flock here: " + e.Message);
        }
        if (fd < 0) return PlayUnlocked($"the folder could not be opened (error {Marshal.GetLastPInvokeError()})");
        // A program the game opens (the desktop's opener for a link) must not inherit the lock
        // and keep the folder held after the game has ended.
        _ = fcntl(fd, SetDescriptorFlags, CloseOnExec);
        if (flock(fd, LockExclusive | LockNonBlocking) == 0) return new InstanceLock(fd, null);
        var error = Marshal.GetLastPInvokeError();
        _ = close(fd);
        if (error == WouldBlock)
        {
            problem = "the data folder is locked by another process";
            return null;
        }
        // No locks on this file system (some network mounts) or another oddity: nothing says
        // another game runs, so this one plays.
        return PlayUnlocked($"flock failed (error {error})");
    }

    private static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    private static InstanceLock? TryLockFile(string dataDir, out string? problem)
    {
        problem = null;
        try
        {
            var stream = new FileStream(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new InstanceLock(-1, stream);
        }
        catch (IOException e) when (e.HResult == SharingViolation)
        {
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PlayUnlocked(e.Message);
        }
    }

    private static InstanceLock PlayUnlocked(string why)
    {
        Console.Error.WriteLine($"the data folder could not be locked, playing without the lock: {why}");
        return Unlocked();
    }

    public void Dispose()
    {
        _stream?.Dispose();
        if (_descriptor >= 0) _ = close(_descriptor);
        _descriptor = -1;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
