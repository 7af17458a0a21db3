namespace Quorvel.Desktop;

/// <summary>
/// One running game per data folder: an exclusive operating-system lock on quorvel.lock in the
/// folder, held for the whole run. Two games on one folder would each overwrite the other's
/// progress; the lock is released by the system however the process ends, so a crash never
/// leaves the folder locked.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "quorvel.lock";

    /// <summary>The exit code of a game that found its data folder in use.</summary>
    public const int AlreadyRunningExitCode = 3;

    private readonly FileStream? _stream;

    private InstanceLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock, or gives null when another process holds it. On Unix .NET takes
    /// FileShare.None as an exclusive flock, which every other game process also asks for.
    /// </summary>
    public static InstanceLock? TryAcquire(string dataDir, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new InstanceLock(stream);
        }
        catch (IOException e) when (File.Exists(path))
        {
            // The file is there and cannot be opened alone: another game has it.
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no files takes no saves either; the game still starts and says
            // so through its refused saves, as it did before there was a lock.
            Console.Error.WriteLine($"the data folder could not be locked, playing without the lock: {e.Message}");
            return new InstanceLock(null);
        }
    }

    public void Dispose() => _stream?.Dispose();
}
