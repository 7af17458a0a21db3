using Quorvel.Core;
using Quorvel.Desktop;

StartSteps.Mark("main");

if (!HostOptions.TryParse(args, DataFolder.Default, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}

ScriptRunner? script = null;
if (options.ScriptPath != null)
{
    string text;
    try
    {
        text = File.ReadAllText(options.ScriptPath);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"script could not be read: {e.Message}");
        return 2;
    }
    if (!ScriptParser.TryParse(text, out var commands, out var scriptError))
    {
        Console.Error.WriteLine(scriptError);
        return 2;
    }
    script = new ScriptRunner(commands);
}

if (options.BenchSaveSource != null && BenchSaveCopy.Copy(options.BenchSaveSource, options.DataDir) is { } copyError)
{
    Console.Error.WriteLine(copyError);
    return 2;
}

var settingsWarnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
// Before anything is written: a second game on the folder must leave every file as it is.
var folderLock = InstanceLock.TryAcquire(options.DataDir, out var lockProblem);
if (folderLock == null)
{
    Console.Error.WriteLine($"another game is running on {options.DataDir} ({lockProblem})");
    AlreadyRunningWindow.Show(options.ScreenshotPath);
    return InstanceLock.AlreadyRunningExitCode;
}

// settings.json is read on another core while the layouts' parse, the log and the save's read
// begin here; the window's flags wait for it.
var settingsRead = Task.Run(() => GameSettings.LoadOrCreate(options.DataDir, settingsWarnings.Enqueue));
// The screens' layouts are parsed beside the settings read and the window opening; the first
// frame builds every screen from them.
_ = Quorvel.Ui.Layouts.ReadAhead();
StartSteps.Mark("layouts begun");

int exitCode;
using (folderLock)
using (var log = new FileConsoleLogger(options.DataDir, minimum: options.Verbose ? Microsoft.Extensions.Logging.LogLevel.Debug : Microsoft.Extensions.Logging.LogLevel.Information))
{
    StartSteps.Mark("log");
    // The host begins reading the save before the settings are read, so a large save has the
    // settings read, the window opening and the start screen to be read in.
    var host = new DesktopHost(options, script, log);
    StartSteps.Mark("host");
    var settings = settingsRead.GetAwaiter().GetResult();
    while (settingsWarnings.TryDequeue(out var warning))
        log.Log(Microsoft.Extensions.Logging.LogLevel.Warning, 0, warning, null, (s, _) => s);
    StartSteps.Mark("settings");
    exitCode = host.Run(settings);
}
if (options.DataDirIsTemporary)
{
    try
    {
        Directory.Delete(options.DataDir, recursive: true);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"the benchmark's data folder could not be removed: {e.Message}");
    }
}
return exitCode;
