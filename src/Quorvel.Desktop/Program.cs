using Quorvel.Core;
using Quorvel.Desktop;

StartSteps.Mark("main");
SoftwareRenderer.LimitThreads();
// A late record is tens of megabytes that live for the whole run. A blocking collection of the
// oldest generation walks all of it with every thread stopped (20-40 ms at ten times a late
// game); in this mode the oldest generation is collected beside the frames instead.
System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;

if (!HostOptions.TryParse(args, DataFolder.Default, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
StartSteps.Mark("options");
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

var benchFolderOwned = Task.CompletedTask;
if (options.BenchSaveSource != null && BenchSaveCopy.Copy(options.BenchSaveSource, options.DataDir, out benchFolderOwned) is { } copyError)
{
    Console.Error.WriteLine(copyError);
    return 2;
}

// Before anything is written: a second game on the folder must leave every file as it is.
var folderLock = InstanceLock.TryAcquire(options.DataDir, out var lockProblem);
if (folderLock == null)
{
    Console.Error.WriteLine($"another game is running on {options.DataDir} ({lockProblem})");
    AlreadyRunningWindow.Show(options.ScreenshotPath);
    return InstanceLock.AlreadyRunningExitCode;
}

// settings.json, the screens' layouts and the save are read on other cores while this one
// opens the log and the window; only the scene's build waits for the settings. A complaint
// about the file waits for the log.
var logOpened = new TaskCompletionSource<Microsoft.Extensions.Logging.ILogger>(TaskCreationOptions.RunContinuationsAsynchronously);
var settingsRead = Task.Run(() => GameSettings.LoadOrCreate(options.DataDir,
    message => logOpened.Task.GetAwaiter().GetResult().Log(Microsoft.Extensions.Logging.LogLevel.Warning, 0, message, null, (s, _) => s)));
_ = Task.Run(Quorvel.Ui.Layouts.ReadAhead);
StartSteps.Mark("reads begun");

int exitCode;
using (folderLock)
using (var log = new FileConsoleLogger(options.DataDir, minimum: options.Verbose ? Microsoft.Extensions.Logging.LogLevel.Debug : Microsoft.Extensions.Logging.LogLevel.Information))
{
    logOpened.SetResult(log);
    StartSteps.Mark("log");
    var host = new DesktopHost(options, script, log);
    exitCode = host.Run(settingsRead, benchFolderOwned);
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
