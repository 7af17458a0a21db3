namespace Quorvel.Desktop;

/// <summary>What the command line asked of this run.</summary>
internal sealed record HostOptions
{
    public required string DataDir { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the last frame, written just before the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>Measure this many frames of the home screen and print the figures instead of playing.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>The data folder was made for this run alone (every benchmark plays in one) and goes with it.</summary>
    public bool DataDirIsTemporary { get; init; }

    /// <summary>A benchmark's --data-dir: the folder whose save is copied into the benchmark's own and played there.</summary>
    public string? BenchSaveSource { get; init; }

    /// <summary>A benchmark presses the element at this path once the home screen has settled, and measures what it opened.</summary>
    public string? BenchOpenPath { get; init; }

    /// <summary>Seconds the benchmark leaves the window at rest to measure its processor share.</summary>
    public int BenchRestSeconds { get; init; } = DefaultRestSeconds;

    /// <summary>A bare raylib window program the benchmark runs beside its rest, for the processor share it takes.</summary>
    public string? BenchBareWindow { get; init; }

    public const int DefaultRestSeconds = 30;

    /// <summary>The benchmark presses start as soon as the start screen is ready, not after the two seconds a player reads it.</summary>
    public bool BenchPressAtOnce { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Debug lines (every routine save among them) go to the log too.</summary>
    public bool Verbose { get; init; }

    public const string Usage =
        "usage: Quorvel.Desktop [--data-dir DIR] [--frames N] [--screenshot PATH.png] [--script FILE] [--verbose]\n"
        + "       Quorvel.Desktop --bench FRAMES [--data-dir DIR] [--open PATH] [--rest SECONDS] [--bare-window PROGRAM] [--press-at-once]";

    /// <summary>Reads the arguments; on a bad one gives false and says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, string defaultDataDir, out HostOptions options, out string? error)
    {
        options = new HostOptions { DataDir = defaultDataDir };
        error = null;
        string? dataDir = null, screenshot = null, script = null, open = null, bare = null;
        int? frames = null, bench = null, rest = null;
        var help = false;
        var verbose = false;
        var atOnce = false;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (arg == "--verbose")
            {
                verbose = true;
                continue;
            }
            if (arg == "--press-at-once")
            {
                atOnce = true;
                continue;
            }
            if (arg is not ("--data-dir" or "--frames" or "--screenshot" or "--script" or "--bench" or "--open" or "--rest" or "--bare-window"))
            {
                error = $"unknown argument '{arg}'";
                return false;
            }
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"{arg} needs a value";
                return false;
            }
            var value = args[++i];
            switch (arg)
            {
                case "--data-dir":
                    if (dataDir != null) return Repeated(arg, out error);
                    dataDir = value;
                    break;
                case "--frames":
                    if (frames != null) return Repeated(arg, out error);
                    if (!TryCount(arg, value, out var n, out error)) return false;
                    frames = n;
                    break;
                case "--bench":
                    if (bench != null) return Repeated(arg, out error);
                    if (!TryCount(arg, value, out var b, out error)) return false;
                    bench = b;
                    break;
                case "--screenshot":
                    if (screenshot != null) return Repeated(arg, out error);
                    if (!IsPngPath(value))
                    {
                        error = $"--screenshot needs a path ending in .png, not '{value}'";
                        return false;
                    }
                    screenshot = value;
                    break;
                case "--script":
                    if (script != null) return Repeated(arg, out error);
                    script = value;
                    break;
                case "--open":
                    if (open != null) return Repeated(arg, out error);
                    open = value;
                    break;
                case "--bare-window":
                    if (bare != null) return Repeated(arg, out error);
                    bare = value;
                    break;
                case "--rest":
                    if (rest != null) return Repeated(arg, out error);
                    if (!TryCount(arg, value, out var r, out error)) return false;
                    rest = r;
                    break;
            }
        }

        if (bench != null && (frames != null || script != null))
        {
            // The benchmark drives the frames itself; a count or a script would fight it.
            error = $"--bench cannot be combined with {(frames != null ? "--frames" : "--script")}";
            return false;
        }

        if (bench == null && (open ?? bare ?? (rest != null ? "--rest" : null)) != null)
        {
            error = $"{(open != null ? "--open" : bare != null ? "--bare-window" : "--rest")} belongs to --bench";
            return false;
        }
        if (bench == null && atOnce)
        {
            error = "--press-at-once belongs to --bench";
            return false;
        }

        // A benchmark must never touch a save it is given: it plays a copy in a folder of its own.
        var temporary = bench != null;
        options = new HostOptions
        {
            DataDir = temporary ? Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N")) : dataDir ?? defaultDataDir,
            DataDirIsTemporary = temporary,
            BenchSaveSource = temporary ? dataDir : null,
            BenchOpenPath = open,
            BenchRestSeconds = rest ?? DefaultRestSeconds,
            BenchBareWindow = bare,
            BenchPressAtOnce = atOnce,
            Frames = frames,
            ScreenshotPath = screenshot,
            ScriptPath = script,
            BenchFrames = bench,
            ShowHelp = help,
            Verbose = verbose,
        };
        return true;
    }

    private static bool TryCount(string arg, string value, out int count, out string? error)
    {
        error = null;
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out count) && count >= 1)
            return true;
        error = $"{arg} needs a whole number of at least 1, not '{value}'";
        return false;
    }

    /// <summary>Raylib picks the image format from the extension, so only .png is accepted.</summary>
    public static bool IsPngPath(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetFileNameWithoutExtension(path).Length > 0;

    private static bool Repeated(string arg, out string? error)
    {
        error = $"{arg} given twice";
        return false;
    }
}
