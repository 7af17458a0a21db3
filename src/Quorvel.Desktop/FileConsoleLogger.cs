using Microsoft.Extensions.Logging;

namespace Quorvel.Desktop;

/// <summary>
/// The debug log: quorvel.log in the data folder and the console. Lines are flushed as they are
/// written so a crash still leaves the last words on disk. Callers never pass settings values.
/// Writing the log never stops the game: a line the disk refuses (full, gone) is dropped, the
/// file is let go without flushing what it held, and the next line tries the file again.
/// </summary>
internal sealed class FileConsoleLogger : ILogger, IDisposable
{
    public const string FileName = "quorvel.log";
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly LogLevel _minimum;
    private readonly Func<string, Stream> _open;
    private StreamWriter? _file;
    // The file opened once: after a refused line it is tried again, never given up for the run.
    private bool _fileWanted;
    // The process's console is set up on the first line written to it, not when the log opens:
    // that set-up is some 5 ms the window's opening would otherwise wait for.
    private readonly TextWriter? _console;

    /// <param name="minimum">Lines below this level are dropped; debug lines only with --verbose.</param>
    /// <param name="maxBytes">The size at which the file rolls over to quorvel.log.old.</param>
    /// <param name="open">Opens the file for appending (tests hand in a disk that refuses).</param>
    public FileConsoleLogger(string dataDir, TextWriter? console = null, LogLevel minimum = LogLevel.Information, long maxBytes = MaxBytes, Func<string, Stream>? open = null)
    {
        _console = console;
        _minimum = minimum;
        _maxBytes = maxBytes;
        _open = open ?? (path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        _path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // One earlier log is kept; without this the file would grow with every run for ever.
            if (File.Exists(_path) && new FileInfo(_path).Length > _maxBytes) File.Move(_path, _path + ".old", overwrite: true);
            _file = Open();
            _fileWanted = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteConsole("log file could not be opened, logging to the console only: " + e.Message);
        }
    }

    private StreamWriter Open() => new(_open(_path)) { AutoFlush = true };

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= _minimum;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Level(logLevel)} {formatter(state, exception)}";
        if (exception != null) line += Environment.NewLine + exception;
        lock (_gate)
        {
            WriteConsole(line);
            try
            {
                if (_file == null && _fileWanted) _file = Open();
                _file?.WriteLine(line);
                // Checked as it writes: a long session must not grow the file without bound.
                if (_file != null && _file.BaseStream.Length > _maxBytes) Roll();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                // A full disk must not stop the game; the console still has the line.
                Drop();
            }
        }
    }

    private void Roll()
    {
        _file!.Dispose();
        _file = null;
        File.Move(_path, _path + ".old", overwrite: true);
        _file = Open();
    }

    /// <summary>
    /// Lets the file go. What its buffers still hold is what the disk refused: flushing it again
    /// (as a dispose does) would only fail again, and on the way out that failure ended the process.
    /// </summary>
    private void Drop()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
        }
    }

    private void WriteConsole(string line)
    {
        try
        {
            (_console ?? Console.Out).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A console closed under the game (its terminal gone) has no reader to tell.
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _fileWanted = false;
            Drop();
        }
    }

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info ",
        LogLevel.Warning => "warn ",
        LogLevel.Error => "error",
        _ => "fatal",
    };
}
