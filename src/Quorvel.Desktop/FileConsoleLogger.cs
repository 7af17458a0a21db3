using Microsoft.Extensions.Logging;

namespace Quorvel.Desktop;

/// <summary>
/// The debug log: quorvel.log in the data folder and the console. Lines are flushed as they are
/// written so a crash still leaves the last words on disk. Callers never pass settings values.
/// </summary>
internal sealed class FileConsoleLogger : ILogger, IDisposable
{
    public const string FileName = "quorvel.log";
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly LogLevel _minimum;
    private StreamWriter? _file;
    private readonly TextWriter _console;

    /// <param name="minimum">Lines below this level are dropped; debug lines only with --verbose.</param>
    /// <param name="maxBytes">The size at which the file rolls over to quorvel.log.old.</param>
    public FileConsoleLogger(string dataDir, TextWriter? console = null, LogLevel minimum = LogLevel.Information, long maxBytes = MaxBytes)
    {
        _console = console ?? Console.Out;
        _minimum = minimum;
        _maxBytes = maxBytes;
        _path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // One earlier log is kept; without this the file would grow with every run for ever.
            if (File.Exists(_path) && new FileInfo(_path).Length > _maxBytes) File.Move(_path, _path + ".old", overwrite: true);
            _file = Open(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine("log file could not be opened, logging to the console only: " + e.Message);
        }
    }

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= _minimum;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Level(logLevel)} {formatter(state, exception)}";
        if (exception != null) line += Environment.NewLine + exception;
        lock (_gate)
        {
            _console.WriteLine(line);
            try
            {
                _file?.WriteLine(line);
                // Checked as it writes: a long session must not grow the file without bound.
                if (_file != null && _file.BaseStream.Length > _maxBytes) Roll();
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console still has the line.
            }
        }
    }

    private void Roll()
    {
        _file!.Dispose();
        _file = null;
        File.Move(_path, _path + ".old", overwrite: true);
        _file = Open(_path);
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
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
